/*
 * Tests the art for the three looks by measuring rendered pixels, and tests that the levels and
 * the draw list ask for art that exists. ArtBook.KeyFor joins a look and a name into a key: Forest
 * uses the bare name, while Desert and Snow put their own name before scenery, as in
 * "desert/tree". Props such as the plank keep the bare name on all looks. Two theories get their
 * cases from methods here, one crossing looks with ArtBook.SceneryNames, the other reading the
 * shipped level files.
 */
using System.Numerics;
using System.Text.Json;
using Glassfall.Desktop.Art;
using Glassfall.Desktop.Rendering;
using Glassfall.Scenery;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>The three looks in the art book: every scenery name drawn on each, the props the same on all, levels joined to the book.</summary>
public class LookArtTests
{
    /// <summary>
    /// The size each scenery name is rendered at. A name added to ArtBook.SceneryNames needs an
    /// entry here too, or its lookup throws.
    /// </summary>
    private static readonly Dictionary<string, (int W, int H)> Sizes = new()
    {
        ["sky"] = (640, 240), ["hills"] = (640, 80), ["ground"] = (1600, 80), ["cloud"] = (240, 120), ["bush"] = (120, 72),
        ["tree"] = (180, 300), ["pebble"] = (24, 15),
    };

    public static TheoryData<Look, string> SceneryOnEveryLook()
    {
        var data = new TheoryData<Look, string>();
        foreach (var look in Enum.GetValues<Look>())
        {
            foreach (var name in ArtBook.SceneryNames) data.Add(look, name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneryOnEveryLook))]
    public void Every_scenery_name_is_drawn_with_detail_on_every_look(Look look, string name)
    {
        var key = ArtBook.KeyFor(look, name);
        Assert.True(ArtBook.Has(key), key);
        var (w, h) = Sizes[name];
        using var a = ArtBook.Render(key, w, h);
        using var b = ArtBook.Render(key, w, h);

        // Two renders of one key must match byte for byte, so drawing may not depend on unseeded
        // randomness or on state left by an earlier render.
        Assert.Equal(a.GetPixelSpan().ToArray(), b.GetPixelSpan().ToArray());
        var pixels = Pixels(a).ToList();
        Assert.True(pixels.Count(p => p.Alpha > 0) > w * h / 6, $"{key} is nearly empty");
        // Colours are grouped in steps of 16 per channel, so 200 and 207 count as one (both give
        // 12) and slight shading does not pass as detail. Faint pixels are skipped, which keeps
        // soft edges out of the count.
        Assert.True(pixels.Where(p => p.Alpha > 200).Select(p => (p.Red / 16, p.Green / 16, p.Blue / 16)).Distinct().Count() >= 3, $"{key} is flat");
        Assert.DoesNotContain(pixels, p => p is { Red: 255, Green: 0, Blue: 255 });
        if (look != Look.Forest)
        {
            using var forest = ArtBook.Render(name, w, h);
            // Each pixel adds its colour distance and its alpha difference, from 0 to 1020 in all,
            // so a changed outline counts as well as a changed colour.
            var diff = pixels.Zip(Pixels(forest)).Average(p => Looks.Distance(p.First, p.Second) + Math.Abs(p.First.Alpha - p.Second.Alpha));
            Assert.True(diff > 20, $"{key} looks like the forest's {name} (mean difference {diff:F1})");
        }
    }

    [Theory]
    [InlineData(Look.Forest)]
    [InlineData(Look.Desert)]
    [InlineData(Look.Snow)]
    public void A_cloud_on_every_look_is_a_heap_of_puffs_not_a_flat_lens(Look look)
    {
        var (w, h) = Sizes["cloud"];
        using var art = ArtBook.Render(ArtBook.KeyFor(look, "cloud"), w, h);
        // The top edge, column by column: where the cloud begins from above.
        var tops = Enumerable.Range(0, w).Select(x => Enumerable.Range(0, h).FirstOrDefault(y => art.GetPixel(x, y).Alpha > 128, h)).ToList();
        // Counts the solid pixels in each column and takes the largest count. An empty column has
        // its top at h, which gives an empty range and a count of 0. For the 120-pixel cloud the
        // result must exceed 72.
        var tallest = tops.Select((top, x) => Enumerable.Range(top, h - top).Count(y => art.GetPixel(x, y).Alpha > 128)).Max();
        Assert.True(tallest > h * 0.6, $"{look}: the cloud is at most {tallest} of {h} pixels high");
        // Round puffs make the top rise and fall: several high points along it.
        const int reach = 10;
        // Counts the high points of the outline. Since y grows downwards, a high point is a column
        // whose top is the smallest within its window.
        var peaks = 0;
        var last = -reach;
        for (var x = 0; x < w; x++)
        {
            // The window is 21 columns, normally 10 on either side. Near the left edge it still
            // takes 21, so column 0 is compared with columns 0 to 20; at the right edge it is cut
            // short.
            var near = tops.Skip(Math.Max(0, x - reach)).Take(2 * reach + 1).ToList();
            // Skips empty columns, columns with a higher neighbour in the window, and stretches
            // where the top varies by less than 2 pixels.
            if (tops[x] >= h || tops[x] > near.Min() || tops[x] + 2 > near.Max()) continue;
            // Neighbouring columns of equal height are one peak: for a flat crown from 50 to 54
            // only column 50 is counted, because last follows x along it.
            if (x - last > 1) peaks++;
            last = x;
        }
        Assert.True(peaks >= 3, $"{look}: the cloud's top has {peaks} puffs");
    }

    [Theory]
    // The top of the ground under each look: grass is green, sand warm and pale, snow nearly white.
    [InlineData(Look.Forest)]
    [InlineData(Look.Desert)]
    [InlineData(Look.Snow)]
    public void The_ground_is_topped_with_the_look_s_own_surface(Look look)
    {
        using var ground = ArtBook.Render(ArtBook.KeyFor(look, "ground"), 1600, 80);

        // Takes 160 samples along row 9, at x = 5, 15 and so on to 1595, and keeps the nearly
        // opaque ones.
        var band = Enumerable.Range(0, 160).Select(i => ground.GetPixel(i * 10 + 5, 9)).Where(p => p.Alpha > 200).ToList();
        // This also guards the division and band[0] below against an empty list.
        Assert.True(band.Count > 120, $"the top of the ground is open in {band.Count} places out of 160");
        // Snow is the default arm, so a look added to the enum would be judged as snow until it
        // gets its own. For Desert, (230, 200, 150) passes: red is over 200 and green leads blue
        // by more than 30.
        Func<SKColor, bool> surface = look switch
        {
            Look.Forest => p => p.Green > p.Red + 30 && p.Green > p.Blue + 30,
            Look.Desert => p => p.Red > p.Green && p.Green > p.Blue + 30 && p.Red > 200,
            _ => p => p.Red > 200 && p.Green > 200 && p.Blue > 210 && p.Blue >= p.Red,
        };
        var share = band.Count(surface) / (double)band.Count;
        Assert.True(share > 0.85, $"only {share:P0} of the {look} ground's top is its surface, e.g. {band[0]}");
    }

    [Fact]
    public void What_the_player_plays_with_is_drawn_from_the_same_art_on_every_look()
    {
        foreach (var name in new[] { "plank", "block", "stone", "bottle", "water", "wall", "ball", "slingshot", "glass_shard" })
        {
            Assert.Contains(name, ArtBook.SpriteNames);
            Assert.All(Enum.GetValues<Look>(), look => Assert.Equal(name, ArtBook.KeyFor(look, name)));
        }
    }

    /// <summary>Every sprite a shipped level names, read from the files as they stand.</summary>
    public static TheoryData<string, string> SpritesOfShippedLevels()
    {
        var data = new TheoryData<string, string>();
        var folder = Path.Combine(DesktopProgram.RepoRoot, "src", "Glassfall", "content", "levels");
        // JsonDocument rejects comments and trailing commas by default, so without these options a
        // level file that has them would throw while the cases are being gathered.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.GetFiles(folder, "level*.json").Order())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            // SpriteNames is lazy and reads from doc, so it must be used up before doc is
            // disposed. Distinct gives one case per sprite and file, however often the level uses
            // it.
            foreach (var name in SpriteNames(doc.RootElement).Distinct()) data.Add(Path.GetFileName(file), name);
        }
        return data;
    }

    /// <summary>
    /// Walks the JSON to any depth, so a sprite is found wherever it is nested. Strings, numbers
    /// and other plain values match no case and end the recursion.
    /// </summary>
    private static IEnumerable<string> SpriteNames(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String) yield return p.Value.GetString()!;
                    foreach (var n in SpriteNames(p.Value)) yield return n;
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    foreach (var n in SpriteNames(item)) yield return n;
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(SpritesOfShippedLevels))]
    public void Every_sprite_a_shipped_level_names_has_art_on_every_look(string file, string sprite)
    {
        Assert.True(ArtBook.SpriteNames.Contains(sprite), $"{file} names the sprite '{sprite}', which the art book does not draw");
        Assert.All(Enum.GetValues<Look>(), look => Assert.True(ArtBook.Has(look, sprite), $"{file}: '{sprite}' has no {look} art"));
    }

    /// <summary>
    /// Null means no look is forced. The last row forces Forest over a Snow scene, which shows that
    /// Forest counts as a real choice and is not taken for "none".
    /// </summary>
    [Theory]
    [InlineData(null, Look.Desert, "desert/tree", "plank")]
    [InlineData(Look.Snow, Look.Desert, "snow/tree", "plank")]
    [InlineData(Look.Forest, Look.Snow, "tree", "plank")]
    public void The_draw_list_asks_for_the_scenery_of_the_scene_s_look_unless_a_look_is_forced(Look? forced, Look scene, string tree, string plank)
    {
        var draw = new DrawScene();
        // The scene's look is read from a LevelLook on the camera's object.
        draw.Camera.GameObject.AddComponent<LevelLook>().look = scene;
        draw.Sprite("tree", new Vector2(3, 5), Vector2.Zero, "Background");
        draw.Sprite("plank", new Vector2(2, 0.4f), Vector2.Zero);
        var list = new WorldDrawList { LookOverride = forced };

        list.Build(draw.Engine);

        Assert.Equal(forced ?? scene, list.Look);
        // The order matters too: the tree is on the Background layer, so its batch comes before
        // the plank's.
        Assert.Equal([tree, plank], list.Batches.Select(b => b.Texture.Key));
    }

    [Fact]
    public void A_scene_without_a_look_is_drawn_as_forest()
    {
        var draw = new DrawScene();
        // No LevelLook is added in this test, so the look has to come from the fallback.
        draw.Sprite("sky", new Vector2(40, 22.5f), Vector2.Zero, "Background");

        var list = draw.Build();

        Assert.Equal(Look.Forest, list.Look);
        Assert.Equal("sky", Assert.Single(list.Batches).Texture.Key);
    }

    /// <summary>
    /// Goes row by row. The comparison with the forest pairs pixels by position in this sequence,
    /// so both bitmaps must have the same size.
    /// </summary>
    private static IEnumerable<SKColor> Pixels(SKBitmap bitmap)
    {
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++) yield return bitmap.GetPixel(x, y);
        }
    }
}
