using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>What the art is meant to look like, as colour tests loose enough for shading and tight enough to tell things apart.</summary>
public static class Looks
{
    public static bool BallRed(SKColor c) => c.Red > 150 && c.Green < 120 && c.Blue < 120 && c.Red - c.Green > 80;

    public static bool WoodBrown(SKColor c) =>
        c.Red > c.Green && c.Green > c.Blue && c.Red - c.Blue > 50 && c.Red is > 80 and < 250 && c.Blue < 150;

    public static bool SkyBlue(SKColor c) => c.Blue > c.Red + 30 && c.Blue > 150;

    public static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
