using System.Globalization;
using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The water hint stands in open sky: laid out and drawn as the window draws it, in every language, its box
/// stays inside the opening picture and covers no object, for as long as it is shown.
/// </summary>
[Collection(InProcessGame.Name)]
public class HintPlacementTests
{
    /// <summary>One culture for each of the game's thirteen languages.</summary>
    public static readonly string[] Cultures =
        ["en-GB", "fr-FR", "ar-EG", "nl-NL", "de-DE", "it-IT", "ja-JP", "pl-PL", "pt-BR", "ru-RU", "es-ES", "tr-TR", "zh-CN"];

    public static IEnumerable<object[]> HintedLevels() =>
        Enumerable.Range(1, SceneList.LevelCount)
            .Where(n => LevelLoader.Exists(n) && LevelLoader.Load(n).Objects.Any(o => o.Prefab == PrefabKinds.Hint.Name))
            .Select(n => new object[] { n });

    /// <summary>A sprite's box on the window, in pixels, turned with its object.</summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(Camera cam, SpriteRenderer s)
    {
        var t = s.Transform;
        var scale = t.LossyScale;
        var half = s.Size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y)) / 2f;
        var rad = t.Rotation * MathF.PI / 180f;
        var (cos, sin) = (MathF.Cos(rad), MathF.Sin(rad));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (x, y) in new[] { (-half.X, -half.Y), (half.X, -half.Y), (half.X, half.Y), (-half.X, half.Y) })
        {
            var p = cam.WorldToScreenPoint(new Vector3(t.Position.X + x * cos - y * sin, t.Position.Y + x * sin + y * cos, 0));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(HintedLevels))]
    public void The_hint_stands_in_open_sky_in_every_language(int level)
    {
        var faults = new List<string>();
        foreach (var culture in Cultures)
        {
            var dir = Directory.CreateTempSubdirectory("glassfall-hint-").FullName;
            try
            {
                var session = new HeadlessSession(dir, level, [], null,
                    new Glassfall.Engine.Platform.FixedLanguage(CultureInfo.GetCultureInfo(culture)));
                var engine = session.Engine;
                var sling = engine.LiveObjects.Select(o => o.GetComponent<SlingShot>()).OfType<SlingShot>().Single();
                session.RunUntil(() => GameManager.gameState == GameState.Playing && sling.slingShootState == SlingshotState.Idle, 10f);
                var list = new WorldDrawList();
                var before = faults.Count;
                // The hint is shown while it fades, ten seconds from the start; moving scenery must keep clear of it too.
                while (session.Elapsed < 10f && faults.Count == before)
                {
                    list.Build(engine);
                    var cam = engine.MainCamera!;
                    var vp = engine.Screen.Viewport;
                    var hint = Assert.Single(list.Texts, t => t.Text.GameObject.GetComponent<Glassfall.Localization.RenderText>() != null);
                    var (lo, hi) = (hint.TopLeft, hint.TopLeft + hint.Size);
                    if (lo.X < vp.X || lo.Y < vp.Y || hi.X > vp.X + vp.Width || hi.Y > vp.Y + vp.Height)
                        faults.Add($"{culture} at {session.Elapsed:0.0} s: the hint {lo}..{hi} leaves the picture");
                    foreach (var s in engine.LiveObjects.SelectMany(o => o.GetComponents<SpriteRenderer>()))
                    {
                        // The backdrop's hills and trees may stand behind a hint; the drawn holds of the scenery may not.
                        if (!s.IsDrawn || s.Sprite == null || (s.SortingLayerName == "Background" && s.Sprite.Key is not ("post" or "beam" or "rail"))) continue;
                        var (a, b) = OnScreen(cam, s);
                        if (a.X < hi.X && b.X > lo.X && a.Y < hi.Y && b.Y > lo.Y)
                            faults.Add($"{culture} at {session.Elapsed:0.0} s: the hint {lo}..{hi} covers {s.GameObject.Name} {a}..{b}");
                    }
                    session.RunFor(0.5f);
                }
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
        Assert.True(faults.Count == 0, $"level {level}:\n" + string.Join("\n", faults));
    }
}
