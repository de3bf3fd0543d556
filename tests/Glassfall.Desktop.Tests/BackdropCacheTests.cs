using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Engine.Rendering;

namespace Glassfall.Desktop.Tests;

/// <summary>When the backdrop is drawn from its painted texture, and when it must be painted again or drawn live.</summary>
public class BackdropCacheTests
{
    /// <summary>A level's backdrop: a sky on the camera, hills, a cloud and a tree in the world, then the ground in front.</summary>
    private sealed class Backdrop
    {
        public readonly DrawScene Scene = new();
        public readonly BackdropCache Cache = new();
        public readonly SpriteRenderer Sky;
        public readonly SpriteRenderer Cloud;

        /// <summary>The backdrop's batches: the sky, the hills in two parts (longer than a texture), the cloud and the tree.</summary>
        public const int All = 5;

        public Backdrop()
        {
            Sky = Scene.Sprite("sky", new Vector2(40, 22.5f), Vector2.Zero, "Background", -100);
            Sky.Transform.SetParent(Scene.Camera.Transform, false);
            Sky.Transform.LocalPosition = new Vector3(0, 0, 10);
            Scene.Sprite("hills", new Vector2(64, 8), new Vector2(4, -2.4f), "Background");
            Cloud = Scene.Sprite("cloud", new Vector2(4, 2), new Vector2(-3, 3.2f), "Background");
            Scene.Sprite("tree", new Vector2(3, 5), new Vector2(-9.5f, -1.7f), "Background");
            Scene.Sprite("ground", new Vector2(90, 3), new Vector2(0, -5.7f));
        }

        /// <summary>One frame as the window draws it: plan, and paint when asked.</summary>
        public BackdropPlan Frame(bool artReady = true)
        {
            var list = Scene.Build();
            var plan = Cache.Plan(list);
            if (plan.Action == BackdropAction.Repaint) Cache.Painted(list, plan.Batches, artReady);
            return plan;
        }
    }

    [Fact]
    public void A_still_backdrop_is_painted_once_and_then_copied_every_frame()
    {
        var b = new Backdrop();

        Assert.Equal(new BackdropPlan(BackdropAction.None, 0), b.Frame());
        Assert.Equal(new BackdropPlan(BackdropAction.Repaint, Backdrop.All), b.Frame());
        for (var i = 0; i < 5; i++) Assert.Equal(new BackdropPlan(BackdropAction.Reuse, Backdrop.All), b.Frame());
    }

    [Fact]
    public void While_the_camera_follows_only_the_sky_that_travels_with_it_stays_painted()
    {
        var b = new Backdrop();
        b.Frame();
        b.Frame();

        var plans = new List<BackdropPlan>();
        for (var i = 1; i <= 6; i++)
        {
            b.Scene.Camera.Transform.Position = new Vector3(i * 0.37f, 0, -10);
            plans.Add(b.Frame());
        }
        // The first step paints the sky alone; then it is copied while the hills move past, drawn live.
        Assert.Equal(new BackdropPlan(BackdropAction.Repaint, 1), plans[0]);
        Assert.All(plans.Skip(1), p => Assert.Equal(new BackdropPlan(BackdropAction.Reuse, 1), p));

        // The camera has stopped: one frame later the whole backdrop is painted again and copied from then on.
        Assert.Equal(new BackdropPlan(BackdropAction.Repaint, Backdrop.All), b.Frame());
        Assert.Equal(new BackdropPlan(BackdropAction.Reuse, Backdrop.All), b.Frame());
    }

    [Fact]
    public void A_zoom_changes_the_sky_too_so_the_backdrop_is_drawn_live_until_it_settles()
    {
        var b = new Backdrop();
        b.Frame();
        b.Frame();

        for (var i = 1; i <= 4; i++)
        {
            b.Scene.Camera.OrthographicSize = 5f + i * 0.2f;
            Assert.Equal(new BackdropPlan(BackdropAction.None, 0), b.Frame());
            Assert.Equal(0, b.Cache.Cached);
        }
        // Zoomed out, the hills fit one texture: one batch fewer.
        Assert.Equal(new BackdropPlan(BackdropAction.Repaint, Backdrop.All - 1), b.Frame());
        Assert.Equal(new BackdropPlan(BackdropAction.Reuse, Backdrop.All - 1), b.Frame());
    }

    [Fact]
    public void A_drifting_cloud_and_what_is_drawn_after_it_stay_live_however_slowly_it_drifts()
    {
        var b = new Backdrop();
        b.Frame();
        b.Frame();

        var plans = new List<BackdropPlan>();
        for (var i = 1; i <= 600; i++)
        {
            // Slower than the tolerance per frame: only the painted texture, not the last frame, shows it moved.
            b.Cloud.Transform.Position = new Vector3(-3 + i * 0.00005f, 3.2f, 0);
            plans.Add(b.Frame());
        }
        Assert.All(plans, p => Assert.True(p.Batches <= Backdrop.All));
        // However slow, the cloud never stays put in the texture for long: it is painted again once it moved.
        var cloudAt = b.Scene.Build().Batches.Select(x => x.Texture.Key).ToList().IndexOf("cloud");
        Assert.True(plans.Count(p => p.Action == BackdropAction.Repaint) >= 10, "the drifting cloud was left in an old texture");

        // Fast enough to see from one frame to the next: the texture holds only what lies behind the cloud.
        for (var i = 1; i <= 5; i++)
        {
            b.Cloud.Transform.Position = new Vector3(-2 + i * 0.05f, 3.2f, 0);
            var plan = b.Frame();
            if (i > 1) Assert.Equal(new BackdropPlan(BackdropAction.Reuse, cloudAt), plan);
        }
    }

    [Fact]
    public void Art_that_was_not_ready_when_the_texture_was_painted_is_painted_again()
    {
        var b = new Backdrop();
        b.Frame();
        Assert.Equal(BackdropAction.Repaint, b.Frame(artReady: false).Action);
        Assert.Equal(0, b.Cache.Cached);
        Assert.Equal(new BackdropPlan(BackdropAction.Repaint, Backdrop.All), b.Frame());
        Assert.Equal(BackdropAction.Reuse, b.Frame().Action);
    }

    [Fact]
    public void A_resized_window_or_a_new_background_colour_is_never_copied_from_the_old_texture()
    {
        var b = new Backdrop();
        b.Frame();
        b.Frame();

        b.Scene.Engine.Screen.SetSize(1000, 600);
        Assert.NotEqual(BackdropAction.Reuse, b.Frame().Action);
        b.Frame();
        b.Scene.Camera.BackgroundColor = Color.FromRgb(0x123456);
        Assert.Equal(BackdropAction.Repaint, b.Frame().Action);
    }

    [Fact]
    public void The_backdrop_ends_where_the_background_layer_ends_even_in_the_middle_of_a_texture()
    {
        var scene = new DrawScene();
        scene.Sprite("hills", new Vector2(10, 4), Vector2.Zero, "Background");
        scene.Sprite("hills", new Vector2(10, 4), new Vector2(0, -1), "Default");
        scene.Sprite("plank", new Vector2(2, 0.4f), Vector2.Zero);

        var list = scene.Build();

        Assert.Equal(1, list.BackdropBatches);
        Assert.Equal(Backdrop.All, new Backdrop().Scene.Build().BackdropBatches);
        Assert.Equal(["hills", "hills", "plank"], list.Batches.Select(x => x.Texture.Key));
        Assert.Equal(0, new DrawScene().Build().BackdropBatches);
    }
}
