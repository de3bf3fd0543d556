using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Play;

namespace Glassfall.Localization;

/// <summary>
/// The hint "bottles should not fall in water" of levels 47, 48 and 61. It sits on the object that carries
/// the hint's world text (<see cref="TextMesh"/>): when the level starts it writes the hint in the device language, then fades the text out
/// over <see cref="fadeTime"/> seconds of the game clock, so a paused game holds the fade. On other levels,
/// and for languages the game has no hint in, the text keeps what the level gave it; the fade still runs.
/// </summary>
public sealed class RenderText : Component
{
    public const string SortingLayer = "Foreground";
    public const int SortingOrderInFront = 50;

    public int fadeTime = 10;
    public float startTime;
    public float timeLeft;
    // Scenes may set these two; nothing reads them.
    public bool isFading;
    public Color textColor = Color.Black;

    private TextMesh? _text;

    protected override void Start()
    {
        _text = GameObject.GetComponent<TextMesh>();
        var hint = HintFor(Global.currentLevel, LanguageChoice.Recognise(Engine.Language.Culture));
        if (hint != null && _text != null) _text.Text = hint;

        // Drawn in front of the water it points at.
        var renderer = GameObject.GetComponent<Renderer>();
        if (renderer != null)
        {
            renderer.SortingLayerName = SortingLayer;
            renderer.SortingOrder = SortingOrderInFront;
        }

        startTime = Clock.Time;
    }

    protected override void Update()
    {
        timeLeft = fadeTime - (Clock.Time - startTime);
        // Once the time is up the colour is left alone, so the text keeps the faint alpha of its last frame.
        if (timeLeft > 0 && _text != null) _text.Color = _text.Color.WithAlpha(timeLeft / fadeTime);
    }

    /// <summary>
    /// A hint sign at <paramref name="position"/>: black text, <paramref name="characterSize"/> world units high,
    /// centred on the point with its lines flush left, so the arrow lines' spaces put the arrows over the water.
    /// </summary>
    public static RenderText CreateHint(GameEngine engine, Vector3 position, float characterSize = 0.45f)
    {
        var go = engine.CreateObject("WaterHint", position);
        var text = go.AddComponent<TextMesh>();
        text.CharacterSize = characterSize;
        text.Color = Color.Black;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAnchor.UpperLeft;
        return go.AddComponent<RenderText>();
    }

    /// <summary>Fades the text again from full over <paramref name="fadeTimeInput"/> seconds (for scene events).</summary>
    public void StartFading(int fadeTimeInput)
    {
        fadeTime = fadeTimeInput;
        startTime = Clock.Time;
    }

    /// <summary>The hint level <paramref name="level"/> shows in <paramref name="language"/>, or null when the
    /// level has none or the language is one the game has no texts in.</summary>
    public static string? HintFor(int level, Language? language)
    {
        WaterHintForm? form = level switch
        {
            47 or 61 => WaterHintForm.OneSpot,
            48 => WaterHintForm.TwoSpots,
            _ => null,
        };
        return form is { } f && language is { } l ? MessageTables.WaterHint(f, l) : null;
    }
}
