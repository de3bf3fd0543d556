using Glassfall.Scenery;
using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>How a look's far land rises: rolling hills, sand dunes under flat-topped rocks, or snowy peaks.</summary>
public enum Ridges
{
    Rolling,
    Dunes,
    Peaks,
}

/// <summary>What lies on top of a look's ground: grass, sand or snow.</summary>
public enum Surface
{
    Grass,
    Sand,
    Snow,
}

/// <summary>
/// The colours and shapes of one look's scenery. The things a player plays with (planks, crates, stones,
/// bottles, water, the ball and the slingshot) keep their one palette on every look, so they read the same
/// everywhere; the sceneries are chosen to set them off: the sand stays paler than wood, the snow is brighter
/// than stone and glass.
/// </summary>
public sealed record LookPalette(
    Ridges Ridges,
    Surface Surface,
    SKColor SkyTop,
    SKColor SkyMiddle,
    SKColor SkyBottom,
    SKColor SunGlow,
    SKColor Sun,
    float SunSize,
    SKColor HillFar,
    SKColor HillMiddle,
    SKColor HillNear,
    SKColor SurfaceLight,
    SKColor SurfaceMiddle,
    SKColor SurfaceDark,
    SKColor SoilTop,
    SKColor Soil,
    SKColor SoilDark,
    SKColor PebbleLight,
    SKColor Pebble,
    SKColor PebbleDark,
    SKColor LeavesLight,
    SKColor Leaves,
    SKColor LeavesDark,
    SKColor Trunk,
    SKColor Bark,
    SKColor Accent,
    SKColor Cloud,
    SKColor CloudShade)
{
    public static readonly LookPalette Forest = new(
        Ridges.Rolling, Surface.Grass,
        SkyTop: Palette.SkyTop, SkyMiddle: Palette.SkyMiddle, SkyBottom: Palette.SkyBottom,
        SunGlow: Palette.SunGlow, Sun: Palette.Sun, SunSize: 1f,
        HillFar: Palette.HillFar, HillMiddle: Palette.HillMiddle, HillNear: Palette.HillNear,
        SurfaceLight: Palette.GrassLight, SurfaceMiddle: Palette.Grass, SurfaceDark: Palette.GrassDark,
        SoilTop: Palette.SoilTop, Soil: Palette.Soil, SoilDark: Palette.SoilDark,
        PebbleLight: Palette.PebbleLight, Pebble: Palette.Pebble, PebbleDark: Palette.StoneDark,
        LeavesLight: Palette.LeavesLight, Leaves: Palette.Leaves, LeavesDark: Palette.LeavesDark,
        Trunk: Palette.Trunk, Bark: Palette.Bark, Accent: Palette.Berry,
        Cloud: Palette.Cloud, CloudShade: Palette.CloudShade);

    /// <summary>A hot clear sky fading into haze, dunes the colour of sand and rose rock; cacti and dry shrubs.</summary>
    public static readonly LookPalette Desert = new(
        Ridges.Dunes, Surface.Sand,
        SkyTop: new(0x3C, 0x93, 0xD6), SkyMiddle: new(0x8E, 0xC6, 0xE6), SkyBottom: new(0xFB, 0xE3, 0xC0),
        SunGlow: new(0xFF, 0xE8, 0xA8), Sun: new(0xFF, 0xF6, 0xD8), SunSize: 1.35f,
        HillFar: new(0xE3, 0xB4, 0x8E), HillMiddle: new(0xE6, 0xC2, 0x84), HillNear: new(0xD9, 0xA8, 0x62),
        SurfaceLight: new(0xFA, 0xE2, 0xA8), SurfaceMiddle: new(0xEE, 0xCB, 0x86), SurfaceDark: new(0xC9, 0x9E, 0x5C),
        SoilTop: new(0xD0, 0x8E, 0x5A), Soil: new(0xB5, 0x6E, 0x43), SoilDark: new(0x86, 0x4B, 0x2E),
        PebbleLight: new(0xE8, 0xB8, 0x8C), Pebble: new(0xC2, 0x86, 0x5A), PebbleDark: new(0x8A, 0x55, 0x36),
        LeavesLight: new(0x9C, 0xC4, 0x6E), Leaves: new(0x6E, 0xA2, 0x4E), LeavesDark: new(0x47, 0x7A, 0x3A),
        Trunk: new(0x9A, 0x78, 0x4E), Bark: new(0x6E, 0x52, 0x34), Accent: new(0xF5, 0x6E, 0x9A),
        Cloud: new(0xFF, 0xFB, 0xF2), CloudShade: new(0xF2, 0xDE, 0xC8));

    /// <summary>A cold pale sky, blue-white peaks, deep snow over frozen earth; snowy pines.</summary>
    public static readonly LookPalette Snow = new(
        Ridges.Peaks, Surface.Snow,
        SkyTop: new(0x5E, 0x8F, 0xC8), SkyMiddle: new(0xA4, 0xC4, 0xE4), SkyBottom: new(0xE8, 0xF0, 0xF8),
        SunGlow: new(0xF4, 0xF8, 0xFF), Sun: new(0xFF, 0xFF, 0xFF), SunSize: 0.8f,
        HillFar: new(0xB8, 0xC8, 0xDE), HillMiddle: new(0x8E, 0xA6, 0xC4), HillNear: new(0x6F, 0x8C, 0xAE),
        SurfaceLight: new(0xFF, 0xFF, 0xFF), SurfaceMiddle: new(0xE4, 0xEE, 0xF8), SurfaceDark: new(0xA8, 0xBE, 0xD8),
        SoilTop: new(0x7A, 0x6E, 0x6A), Soil: new(0x5E, 0x54, 0x54), SoilDark: new(0x40, 0x3A, 0x3E),
        PebbleLight: new(0xC6, 0xD2, 0xDE), Pebble: new(0x8C, 0x9A, 0xAA), PebbleDark: new(0x5E, 0x6A, 0x7A),
        LeavesLight: new(0x4E, 0x8E, 0x6A), Leaves: new(0x2E, 0x6E, 0x52), LeavesDark: new(0x1E, 0x4E, 0x3E),
        Trunk: new(0x6E, 0x4E, 0x3A), Bark: new(0x4A, 0x34, 0x28), Accent: new(0xD8, 0x3A, 0x3A),
        Cloud: new(0xF4, 0xF6, 0xFA), CloudShade: new(0xAE, 0xBA, 0xCC));

    public static LookPalette Of(Look look) => look switch
    {
        Look.Desert => Desert,
        Look.Snow => Snow,
        _ => Forest,
    };
}
