/*
 * Checks the decision whether a frame must be drawn again. The world, UI and advert draw lists are
 * built from a scene, and FramePicture compares them and the window size with what it last kept.
 * The order matters: change the scene, rebuild the lists, ask Differs, then call Keep so that the
 * next question is about the next change alone.
 */
using System.Numerics;
using Glassfall.Desktop.Ads;
using Glassfall.Desktop.Rendering;
using Glassfall.Desktop.Text;

namespace Glassfall.Desktop.Tests;

/// <summary>An unchanged picture is not drawn again: the lists of the last frame drawn decide.</summary>
public class FramePictureTests
{
    /// <summary>
    /// The three draw lists of one frame, sharing a single text renderer and reused from build to
    /// build.
    /// </summary>
    private sealed class Frame
    {
        private readonly TextRenderer _text = new();

        public Frame()
        {
            World = new WorldDrawList(_text);
            UI = new UIDrawBuilder(_text);
            Ads = new AdOverlayDrawBuilder(_text);
        }

        public WorldDrawList World { get; }

        public UIDrawBuilder UI { get; }

        public AdOverlayDrawBuilder Ads { get; }

        /// <summary>
        /// Refills the lists from the scene as it stands; a change to the scene does not reach
        /// Differs until this has run.
        /// </summary>
        public void Build(DrawScene scene)
        {
            World.Build(scene.Engine);
            UI.Build(scene.Engine);
            Ads.Build(scene.Engine);
        }
    }

    [Fact]
    public void A_frame_that_draws_the_same_lists_is_the_same_picture_and_any_change_is_seen()
    {
        var scene = new DrawScene();
        var plank = scene.Sprite("plank", new Vector2(2, 0.4f), Vector2.Zero);
        var frame = new Frame();
        var kept = new FramePicture();

        frame.Build(scene);
        // Before the first Keep there is nothing to compare with, so the answer must be "differs",
        // or the first frame would not be drawn.
        Assert.True(kept.Differs(frame.World, frame.UI, frame.Ads, 1280, 720), "nothing was drawn yet");
        kept.Keep(frame.World, frame.UI, frame.Ads, 1280, 720);

        // Frames go by with nothing moving: the same picture.
        for (var i = 0; i < 3; i++)
        {
            scene.Engine.Frame(1 / 60f);
            frame.Build(scene);
            Assert.False(kept.Differs(frame.World, frame.UI, frame.Ads, 1280, 720));
        }
        // The window is resized: drawn again.
        Assert.True(kept.Differs(frame.World, frame.UI, frame.Ads, 1920, 1080));

        // The plank moves by a hundredth of a unit, under a pixel: still a change.
        plank.Transform.Position = new Vector3(0.01f, 0, 0);
        frame.Build(scene);
        Assert.True(kept.Differs(frame.World, frame.UI, frame.Ads, 1280, 720));
        // Keeping the moved plank makes it the new reference, so the same lists no longer differ.
        kept.Keep(frame.World, frame.UI, frame.Ads, 1280, 720);
        Assert.False(kept.Differs(frame.World, frame.UI, frame.Ads, 1280, 720));

        // Its colour fades: a change; the background colour: a change.
        plank.Color = plank.Color.WithAlpha(0.5f);
        frame.Build(scene);
        Assert.True(kept.Differs(frame.World, frame.UI, frame.Ads, 1280, 720));
        kept.Keep(frame.World, frame.UI, frame.Ads, 1280, 720);
        // The faded plank was kept just above, so the background colour is the one thing left that
        // can differ.
        scene.Camera.BackgroundColor = Glassfall.Engine.Rendering.Color.FromRgb(0x102030);
        frame.Build(scene);
        Assert.True(kept.Differs(frame.World, frame.UI, frame.Ads, 1280, 720));
    }

    [Fact]
    public void A_ui_image_that_appears_changes_the_picture()
    {
        using var ui = new UIScene();
        var world = new WorldDrawList();
        var ads = new AdOverlayDrawBuilder(ui.Renderer);
        var kept = new FramePicture();
        world.Build(ui.Engine);
        ui.Builder.Build(ui.Engine);
        ads.Build(ui.Engine);
        kept.Keep(world, ui.Builder, ads, 1280, 720);

        // The world and advert lists are not rebuilt after this, so the UI list alone must be
        // enough to change the picture.
        ui.Image("panel", 100, 100, 200, 100);
        ui.Builder.Build(ui.Engine);

        Assert.True(kept.Differs(world, ui.Builder, ads, 1280, 720));
    }
}
