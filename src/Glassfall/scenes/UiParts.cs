using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Scenes;

/// <summary>How big a round button's symbol sits on it.</summary>
public enum IconGlyph
{
    /// <summary>Just over half the button, in its middle: the level's bars and panels, the grid, the error screen.</summary>
    Inset,

    /// <summary>Most of the button, lifted a little onto the gloss, both kept to their proportions: the main menu.</summary>
    Large,
}

/// <summary>
/// The pieces every screen is built from: a placed element, a picture, a text, a round button with a symbol, a
/// veil over the screen, and the wiring of a button to its handler. Laid out on the 1280×720 reference canvas
/// (y up); an element is anchored at its parent's centre unless told otherwise.
/// </summary>
public static class UiParts
{
    public static GameObject Element(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size, Vector2? anchor = null)
    {
        var go = e.CreateObject(name, parent);
        var rt = go.GetRectTransform();
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>A picture in the world (not on a canvas): scenery of the menus and the loading screen.</summary>
    public static GameObject WorldSprite(GameEngine e, string name, string key, Vector2 size, Vector2 at, string layer, int order)
    {
        var go = e.CreateObject(name, new Vector3(at, 0));
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(key, size);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return go;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Stretched(GameEngine e, string name, Transform parent)
    {
        var go = e.CreateObject(name, parent);
        go.GetRectTransform().Stretch();
        return go;
    }

    public static Image Picture(GameObject go, string? sprite, Color? color = null)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// A centred text. With <paramref name="shrinkToFit"/> a title or caption in the longer languages shrinks, down
    /// to half its size, to stay inside its ribbon or button.
    /// </summary>
    public static Text Label(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size, int fontSize, Color color, bool bold = true,
        bool shrinkToFit = false)
    {
        var text = Element(e, name, parent, at, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        if (shrinkToFit)
        {
            text.BestFit = true;
            text.MinFontSize = fontSize / 2;
        }
        return text;
    }

    /// <summary>A round green button with a symbol on it; the symbol lets presses through to the button.</summary>
    public static GameObject IconButton(GameEngine e, string name, Transform parent, Vector2 at, float size, string icon, Vector2? anchor = null,
        IconGlyph glyph = IconGlyph.Inset)
    {
        var large = glyph == IconGlyph.Large;
        var go = Element(e, name, parent, at, new Vector2(size), anchor);
        var body = Picture(go, "button");
        body.PreserveAspect = large;
        go.AddComponent<Button>().TargetGraphic = body;
        var symbol = large
            ? Element(e, name + " icon", go.Transform, new Vector2(0, size * 0.03f), new Vector2(size * 0.8f))
            : Element(e, name + " icon", go.Transform, Vector2.Zero, new Vector2(size * 0.55f));
        var image = Picture(symbol, icon);
        image.PreserveAspect = large;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>A dark veil over the whole canvas that also keeps clicks from what lies below.</summary>
    public static GameObject Veil(GameEngine e, string name, Transform parent)
    {
        var veil = Stretched(e, name, parent);
        // Overhangs the canvas; the letterbox clips it.
        veil.GetRectTransform().Stretch(-200);
        Picture(veil, "panel_dark");
        return veil;
    }

    public static void Bind(GameObject button, Component target, string method) =>
        button.GetComponent<Button>()!.OnClick.AddListener(target, method);

    public static void Bind(GameObject button, Component target, string method, int argument) =>
        button.GetComponent<Button>()!.OnClick.AddListener(target, method, argument);
}
