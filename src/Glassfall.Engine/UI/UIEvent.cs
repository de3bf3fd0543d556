using System.Reflection;
using System.Runtime.ExceptionServices;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// A list of handlers run in the order they were added: plain delegates, or a component's public method bound by
/// name the way scenes wire their buttons. A bound method whose component has been destroyed is skipped.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Listener> _listeners = new();

    private sealed record Listener(Action? Action, Component? Target, MethodInfo? Method, object?[]? Arguments);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(new Listener(action, null, null, null));

    public void RemoveListener(Action action)
    {
        var i = _listeners.FindIndex(l => l.Action == action);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Binds the parameterless public method <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddListener(Component target, string methodName) =>
        _listeners.Add(new Listener(null, target, FindMethod(target, methodName, null, hasArgument: false), null));

    /// <summary>Binds a public method of one parameter, called with <paramref name="argument"/> every time.</summary>
    public void AddListener(Component target, string methodName, object? argument) =>
        _listeners.Add(new Listener(null, target, FindMethod(target, methodName, argument, hasArgument: true), [argument]));

    public void RemoveListener(Component target, string methodName) =>
        _listeners.RemoveAll(l => l.Target == target && l.Method!.Name == methodName);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A handler may change the list (a button that unbinds itself); the click still reaches everyone bound before it.
        foreach (var l in _listeners.ToArray())
        {
            if (l.Action != null)
            {
                l.Action();
                continue;
            }
            if (!l.Target!.IsAlive) continue;
            try
            {
                l.Method!.Invoke(l.Target, l.Arguments);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
    }

    private static MethodInfo FindMethod(Component target, string name, object? argument, bool hasArgument)
    {
        MethodInfo? fallback = null;
        foreach (var m in target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (!hasArgument)
            {
                if (ps.Length == 0) return m;
                continue;
            }
            if (ps.Length != 1) continue;
            var type = ps[0].ParameterType;
            if (argument == null ? !type.IsValueType || Nullable.GetUnderlyingType(type) != null : type.IsInstanceOfType(argument))
            {
                // An exact type wins over a base type, so overloads pick the obvious one.
                if (argument != null && type == argument.GetType()) return m;
                fallback ??= m;
            }
        }
        return fallback ?? throw new MissingMethodException(
            $"{target.GetType().Name} has no public method {name}({(hasArgument ? argument?.GetType().Name ?? "null" : "")}) to bind.");
    }
}
