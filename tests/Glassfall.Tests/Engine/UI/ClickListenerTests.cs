/*
 * Checks how a button's click event binds, orders and drops its listeners, both delegates and
 * component methods looked up by name. Scene builds a canvas with one button and a Handlers
 * component that records its calls in a list. The tests bind listeners, tap the button and compare
 * that list, which shows the order as well as which methods ran.
 */
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.UI;

public class ClickListenerTests
{
    public sealed class Handlers : Component
    {
        public readonly List<string> Calls = new();

        public void pause() => Calls.Add("pause");

        public void Load(int level) => Calls.Add($"Load {level}");

        /// <summary>
        /// The two overloads record different texts, so the list shows which one the binding chose.
        /// </summary>
        public void Pick(object value) => Calls.Add($"Pick object {value}");

        public void Pick(string value) => Calls.Add($"Pick string {value}");

        public void Named(string? value) => Calls.Add($"Named {value ?? "null"}");

        /// <summary>
        /// A private method that would otherwise fit, used to show that binding by name does not
        /// reach it.
        /// </summary>
        private void Hidden() => Calls.Add("hidden");
    }

    private static (UIScene Ui, Button Button, Handlers Handlers) Scene()
    {
        var ui = new UIScene();
        var button = ui.ButtonBox("Button", ui.Canvas, 100, 100, 200, 100, new List<string>());
        var handlers = ui.Engine.CreateObject("Controller").AddComponent<Handlers>();
        return (ui, button, handlers);
    }

    [Fact]
    public void Methods_bound_by_name_run_in_order_on_a_tap()
    {
        var (ui, button, handlers) = Scene();
        button.OnClick.AddListener(handlers, "pause");
        button.OnClick.AddListener(handlers, "Load", 7);
        button.OnClick.AddListener(handlers, "Pick", "x");
        // A number does not fit the string overload, so the object one is chosen, while "x" above
        // takes the more specific string one.
        button.OnClick.AddListener(handlers, "Pick", 3);
        button.OnClick.AddListener(handlers, "Named", null);
        button.OnClick.AddListener(() => handlers.Calls.Add("delegate"));

        ui.Tap(UIScene.At(150, 150));

        Assert.Equal(["pause", "Load 7", "Pick string x", "Pick object 3", "Named null", "delegate"], handlers.Calls);
    }

    /// <summary>
    /// The flag is needed because a null argument and no argument at all are different bindings:
    /// Load fails with either, but through different overloads of AddListener.
    /// </summary>
    [Theory]
    [InlineData("Missing", false, null)]
    [InlineData("Hidden", false, null)]
    [InlineData("Load", false, null)] // needs its argument
    [InlineData("pause", true, 1)] // takes none
    [InlineData("Load", true, "seven")] // wrong type
    [InlineData("Load", true, null)] // an int cannot be null
    public void Binding_a_method_that_does_not_fit_fails_at_once(string method, bool withArgument, object? argument)
    {
        var (_, button, handlers) = Scene();
        var before = button.OnClick.ListenerCount;

        Assert.Throws<MissingMethodException>(() =>
        {
            if (withArgument) button.OnClick.AddListener(handlers, method, argument);
            else button.OnClick.AddListener(handlers, method);
        });
        // A refused binding must leave no half-made listener behind.
        Assert.Equal(before, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Removed_and_destroyed_listeners_are_not_called()
    {
        var (ui, button, handlers) = Scene();
        var gone = ui.Engine.CreateObject("Gone").AddComponent<Handlers>();
        Action direct = () => handlers.Calls.Add("delegate");
        button.OnClick.AddListener(gone, "pause");
        button.OnClick.AddListener(handlers, "pause");
        button.OnClick.AddListener(handlers, "Load", 2);
        button.OnClick.AddListener(direct);
        button.OnClick.RemoveListener(handlers, "pause");
        // Delegates are matched by equality, so the one that was added is kept in a variable and
        // passed again.
        button.OnClick.RemoveListener(direct);
        ui.Engine.Destroy(gone.GameObject);
        // Runs a frame so that the destruction takes effect before the tap. The listener on the
        // destroyed object was never removed by hand, yet it must stay silent.
        ui.Engine.Frame(UIScene.Step);

        ui.Tap(UIScene.At(150, 150));

        Assert.Equal(["Load 2"], handlers.Calls);
        Assert.Empty(gone.Calls);
    }

    [Fact]
    public void A_handler_that_unbinds_itself_still_lets_the_rest_of_the_click_through()
    {
        var (ui, button, handlers) = Scene();
        // The lambda refers to its own variable, which has to be assigned before the lambda can
        // capture it.
        Action once = null!;
        once = () =>
        {
            handlers.Calls.Add("once");
            button.OnClick.RemoveListener(once);
        };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(handlers, "pause");

        ui.Tap(UIScene.At(150, 150));
        // The first tap records "once" and "pause" although the list of listeners shrinks during
        // the click. The second records just "pause", which proves the removal.
        ui.Tap(UIScene.At(150, 150));

        Assert.Equal(["once", "pause", "pause"], handlers.Calls);
    }

    [Fact]
    public void An_exception_in_a_handler_reaches_the_caller_unwrapped()
    {
        var (ui, button, _) = Scene();
        var thrower = ui.Engine.CreateObject("Thrower").AddComponent<Thrower>();
        button.OnClick.AddListener(thrower, nameof(Thrower.Boom));

        // Calling a method through reflection normally wraps its exception in a
        // TargetInvocationException. Assert.Throws accepts the exact type only, so a wrapped one
        // would fail here.
        var ex = Assert.Throws<InvalidOperationException>(() => ui.Engine.UI.Click(button.GameObject));
        Assert.Equal("boom", ex.Message);
    }

    public sealed class Thrower : Component
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }
}
