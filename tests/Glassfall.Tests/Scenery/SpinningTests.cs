using Glassfall.Engine.Scenes;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

public class SpinningTests
{
    /// <summary>Signed difference of two angles, in (-180, 180].</summary>
    internal static float AngleBetween(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    private static Component Spinner(SceneryRig rig, string kind, float value)
    {
        switch (kind)
        {
            case nameof(Rotate):
                var r = rig.Add<Rotate>();
                r.speedInDegrees = (int)value;
                return r;
            case nameof(Rotateback):
                var b = rig.Add<Rotateback>();
                b.speedInDegrees = (int)value;
                return b;
            default:
                var m = rig.Add<RotateMainmenu>();
                // NaN leaves the menu spinner on the speed it comes with.
                if (!float.IsNaN(value)) m.speed = value;
                return m;
        }
    }

    [Theory]
    [InlineData(nameof(Rotate), 90f, 60, 60, 90f)]
    [InlineData(nameof(Rotate), 90f, 30, 30, 90f)]
    [InlineData(nameof(Rotate), -45f, 60, 60, -45f)]
    [InlineData(nameof(Rotate), 200f, 60, 30, 100f)]
    [InlineData(nameof(Rotateback), 90f, 60, 60, -90f)]
    [InlineData(nameof(Rotateback), 90f, 30, 30, -90f)]
    [InlineData(nameof(Rotateback), -45f, 60, 60, 45f)]
    [InlineData(nameof(RotateMainmenu), 0.5f, 60, 60, 30f)]
    [InlineData(nameof(RotateMainmenu), 0.5f, 30, 30, 15f)] // per frame: half the frames, half the turn
    [InlineData(nameof(RotateMainmenu), float.NaN, 60, 100, 0.01f)] // 0.0001 degrees a frame unless told
    public void Turns_in_its_direction_at_its_rate(string kind, float value, int fps, int frames, float expected)
    {
        var rig = new SceneryRig();
        var spinner = Spinner(rig, kind, value);
        var t = spinner.Transform;
        t.LocalRotation = 10f;
        var dt = 1f / fps;
        rig.Frames(1, dt);
        // Already the first frame turns the right way by the right amount.
        Assert.Equal(expected / frames, AngleBetween(10f, t.LocalRotation), 4);
        rig.Frames(frames - 1, dt);
        Assert.Equal(expected, AngleBetween(10f, t.LocalRotation), 3);
        // The turn is about the object's own axis: its place stays put.
        Assert.Equal(System.Numerics.Vector3.Zero, t.LocalPosition);
    }

    [Theory]
    [InlineData(nameof(Rotate), 100f)]
    [InlineData(nameof(Rotateback), 100f)]
    public void Keeps_an_even_rate_over_a_long_run(string kind, float value)
    {
        var rig = new SceneryRig();
        var t = Spinner(rig, kind, value).Transform;
        // Ten minutes at 60 frames a second: 60000 degrees, which is 240 (or -240) on the dial.
        rig.Frames(36000);
        var expected = kind == nameof(Rotate) ? 240f : -240f;
        Assert.Equal(0f, AngleBetween(expected, t.LocalRotation), 1);
    }
}
