using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.UI;

/// <summary>An engine with a window size and one canvas, plus the player's hand on the pointer.</summary>
internal sealed class UIScene
{
    public const float Step = 1f / 60f;

    public UIScene(int width = 1280, int height = 720)
    {
        Engine = new GameEngine();
        Engine.Screen.SetSize(width, height);
        Canvas = NewCanvas("Canvas", 0);
    }

    public GameEngine Engine { get; }

    public GameObject Canvas { get; }

    public GameObject NewCanvas(string name, int sortingOrder)
    {
        var go = Engine.CreateObject(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    public RectTransform Rect(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = Engine.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A box placed by its lower-left corner in its parent, canvas units.</summary>
    public RectTransform Box(string name, GameObject parent, float x, float y, float w, float h) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public Image ImageBox(string name, GameObject parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).GameObject.AddComponent<Image>();

    /// <summary>A button with an image; every click adds its name to <paramref name="clicks"/>.</summary>
    public Button ButtonBox(string name, GameObject parent, float x, float y, float w, float h, List<string> clicks)
    {
        var go = ImageBox(name, parent, x, y, w, h).GameObject;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A point of the reference canvas (y up) in window pixels while the window is 1280×720.</summary>
    public static Vector2 At(float x, float y) => new(x, 720 - y);

    public void Press(Vector2 screen) => Pointer(screen, true);

    public void MoveTo(Vector2 screen) => Pointer(screen, true);

    public void Release(Vector2 screen) => Pointer(screen, false);

    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    private void Pointer(Vector2 screen, bool held)
    {
        Engine.Input.SetPointer(screen, held);
        Engine.Frame(Step);
    }
}
