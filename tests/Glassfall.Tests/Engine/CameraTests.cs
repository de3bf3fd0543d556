/*
 * Checks how a window size becomes a 16:9 game area and how points convert between screen,
 * viewport, world and the 1280 by 720 reference canvas. Two tests drive a bare Screen. The others
 * build a TestEngine scene, whose cameras convert through the engine's own Screen. The size
 * therefore has to be set before the viewport is read for the expected values. Conversions are
 * checked against hand-worked points and by round trips.
 */
using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class CameraTests
{
    /// <summary>
    /// The tighter side sets the scale and the other is centred. At 1000 by 1000 the width limits,
    /// so the height is 1000 * 9 / 16 = 562.5 and the margin (1000 - 562.5) / 2 = 218.75. At 1600
    /// by 700 the height limits and the margins move to the sides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    [InlineData(1000, 1000, 0f, 218.75f, 1000f, 562.5f)]
    [InlineData(1600, 700, 177.7778f, 0f, 1244.4444f, 700f)]
    [InlineData(1920, 1080, 0f, 0f, 1920f, 1080f)]
    public void The_game_area_is_the_largest_centred_16_by_9_box(int w, int h, float x, float y, float vw, float vh)
    {
        var screen = new Screen();
        screen.SetSize(w, h);

        Assert.Equal(x, screen.Viewport.X, 3);
        Assert.Equal(y, screen.Viewport.Y, 3);
        Assert.Equal(vw, screen.Viewport.Width, 3);
        Assert.Equal(vh, screen.Viewport.Height, 3);
        Assert.Equal(vw / 1280f, screen.ReferenceScale, 5);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(1600, 700)]
    public void Screen_world_and_viewport_points_convert_both_ways_through_the_letterbox(int w, int h)
    {
        using var t = TestEngine.InScene();
        t.Engine.Screen.SetSize(w, h);
        var cam = t.AddMainCamera(new Vector2(3, -2), orthographicSize: 6f);
        var vp = t.Engine.Screen.Viewport;

        // The centre of the game area shows the camera's position.
        var centre = cam.ScreenToWorldPoint(new Vector2(vp.X + vp.Width / 2, vp.Y + vp.Height / 2));
        Assert.Equal(3f, centre.X, 3);
        Assert.Equal(-2f, centre.Y, 3);

        // The top left of the game area is viewport (0, 1): world y goes up, screen y goes down.
        var topLeft = cam.ScreenToWorldPoint(new Vector2(vp.X, vp.Y));
        // The orthographic size is half the visible height, so the left edge lies 6 * 16 / 9,
        // about 10.67 units, from the camera.
        Assert.Equal(3f - 6f * 16f / 9f, topLeft.X, 3);
        Assert.Equal(-2f + 6f, topLeft.Y, 3);
        var vTopLeft = cam.WorldToViewportPoint(topLeft);
        Assert.Equal(0f, vTopLeft.X, 4);
        Assert.Equal(1f, vTopLeft.Y, 4);

        var above = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        var below = cam.WorldToScreenPoint(new Vector3(3, -4, 0));
        Assert.True(above.Y < below.Y);

        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(7.5f, 1.25f, 0), new Vector3(-4, -7, 0) })
        {
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
            Assert.Equal(world.X, back.X, 3);
            Assert.Equal(world.Y, back.Y, 3);
            var viewport = cam.WorldToViewportPoint(world);
            var fromViewport = cam.ViewportToWorldPoint(viewport);
            Assert.Equal(world.X, fromViewport.X, 3);
            Assert.Equal(world.Y, fromViewport.Y, 3);
        }

        // The full visible height is twice the orthographic size, 12 units, spread over the
        // viewport's height without the bars.
        Assert.Equal(12f / vp.Height, cam.WorldUnitsPerPixel, 6);
    }

    [Fact]
    public void Reference_canvas_points_follow_the_letterbox()
    {
        var screen = new Screen();
        var resized = 0;
        screen.Resized += () => resized++;
        screen.SetSize(1000, 1000);
        screen.SetSize(1000, 1000);

        // Setting the same size again must not raise the event.
        Assert.Equal(1, resized);
        var p = screen.ReferenceToScreen(new Vector2(1280, 720));
        // The scale is 1000 / 1280 = 0.78125, so y is 720 * 0.78125 + 218.75 = 781.25.
        Assert.Equal(new Vector2(1000, 781.25f), p);
        Assert.Equal(new Vector2(640, 360), screen.ScreenToReference(new Vector2(500, 500)));
    }

    [Fact]
    public void The_main_camera_is_the_first_active_enabled_camera_tagged_for_it()
    {
        using var t = TestEngine.InScene();
        Assert.Null(t.Engine.MainCamera);
        t.Create("Untagged camera").AddComponent<Camera>();
        var first = t.AddMainCamera();
        var second = t.AddMainCamera();

        Assert.Same(first, t.Engine.MainCamera);
        first.Enabled = false;
        Assert.Same(second, t.Engine.MainCamera);
        // Deactivating the object rules a camera out just as disabling the component does.
        second.GameObject.SetActive(false);
        Assert.Null(t.Engine.MainCamera);
    }
}
