/*
 * Holds the fixed colours that PropArt's painters read directly and that LookPalette.Forest copies
 * into its scenery. Colours come in small families, mostly a light, a middle and a dark tone,
 * which painters use as gradient stops or for shading. Each colour is fully opaque here; a painter
 * that wants glass, grain or a soft shine lowers the alpha where it draws. Several colours serve
 * more than one object, so look for the other users before changing one.
 */
using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>The one palette all art is drawn from: bright, warm and soft.</summary>
public static class Palette
{
    /// <summary>
    /// The forest look copies the sky, sun, hill, grass and soil colours. Desert and Snow carry
    /// their own values, so a change here does not reach those two looks.
    /// </summary>
    public static readonly SKColor SkyTop = new(0x4F, 0xA9, 0xE8);
    public static readonly SKColor SkyMiddle = new(0x8D, 0xCD, 0xF3);
    public static readonly SKColor SkyBottom = new(0xE2, 0xF5, 0xFF);
    public static readonly SKColor SunGlow = new(0xFF, 0xF4, 0xC8);
    public static readonly SKColor Sun = new(0xFF, 0xFB, 0xE6);

    public static readonly SKColor HillFar = new(0xB4, 0xDD, 0x98);
    public static readonly SKColor HillMiddle = new(0x8C, 0xCB, 0x6C);
    public static readonly SKColor HillNear = new(0x66, 0xB2, 0x4E);

    public static readonly SKColor GrassLight = new(0x8B, 0xDC, 0x5E);
    public static readonly SKColor Grass = new(0x62, 0xBE, 0x42);
    public static readonly SKColor GrassDark = new(0x3F, 0x90, 0x2E);
    public static readonly SKColor SoilTop = new(0x9E, 0x6B, 0x3C);
    public static readonly SKColor Soil = new(0x7E, 0x50, 0x2B);
    public static readonly SKColor SoilDark = new(0x5C, 0x39, 0x1E);
    public static readonly SKColor PebbleLight = new(0xC4, 0xB4, 0x9E);
    /// <summary>
    /// There is no dark pebble tone in this family: the forest look takes StoneDark for it.
    /// </summary>
    public static readonly SKColor Pebble = new(0x9A, 0x8A, 0x76);

    /// <summary>
    /// The three wood tones are the gradient stops of the slingshot, the plank and the crate's
    /// frame, so a change to one recolours them together.
    /// </summary>
    public static readonly SKColor WoodLight = new(0xE9, 0xB5, 0x7A);
    public static readonly SKColor Wood = new(0xCB, 0x8C, 0x4C);
    public static readonly SKColor WoodDark = new(0x96, 0x60, 0x2F);
    public static readonly SKColor WoodGrain = new(0xA5, 0x6C, 0x37);
    /// <summary>
    /// Used twice over: as the bark of the forest look and, partly see-through, for the grain and
    /// knot of the slingshot.
    /// </summary>
    public static readonly SKColor Bark = new(0x6E, 0x45, 0x22);
    /// <summary>
    /// Edges the wooden props and also the bottle's cork.
    /// </summary>
    public static readonly SKColor Outline = new(0x4A, 0x2E, 0x18);
    public static readonly SKColor Binding = new(0x3B, 0x27, 0x1A);
    public static readonly SKColor Nail = new(0x8D, 0x93, 0x9A);
    public static readonly SKColor NailLight = new(0xD8, 0xDD, 0xE2);

    public static readonly SKColor BallLight = new(0xFF, 0x74, 0x66);
    /// <summary>
    /// The ball's gradient uses this tone at two stops, so it fills most of the body.
    /// </summary>
    public static readonly SKColor Ball = new(0xE5, 0x30, 0x2E);
    public static readonly SKColor BallDark = new(0xA8, 0x17, 0x1A);
    public static readonly SKColor BallRim = new(0x7E, 0x10, 0x14);

    public static readonly SKColor StoneLight = new(0xBF, 0xC6, 0xCC);
    public static readonly SKColor Stone = new(0x98, 0xA1, 0xA9);
    /// <summary>
    /// Besides shading stones, this is the outer tone of nail heads and the dark pebble of the
    /// forest look.
    /// </summary>
    public static readonly SKColor StoneDark = new(0x6E, 0x76, 0x7E);
    /// <summary>
    /// Also outlines the whole stone and rims the nail heads, beyond drawing the cracks.
    /// </summary>
    public static readonly SKColor Crack = new(0x4C, 0x53, 0x59);
    public static readonly SKColor Mortar = new(0x80, 0x7A, 0x72);

    /// <summary>
    /// The bottle and shard painters add their own alpha to the glass tones, so what shows on
    /// screen also depends on what lies behind.
    /// </summary>
    public static readonly SKColor Glass = new(0x3C, 0xB8, 0x5C);
    public static readonly SKColor GlassDark = new(0x1C, 0x7A, 0x37);
    public static readonly SKColor GlassLight = new(0xA6, 0xF0, 0xB4);
    public static readonly SKColor Cork = new(0xC9, 0x9E, 0x66);
    public static readonly SKColor CorkDark = new(0x93, 0x6B, 0x3B);

    public static readonly SKColor WaterLight = new(0xA8, 0xE2, 0xF8);
    public static readonly SKColor Water = new(0x3A, 0xA5, 0xE0);
    public static readonly SKColor WaterDeep = new(0x1F, 0x6F, 0xB8);

    public static readonly SKColor Cloud = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor CloudShade = new(0xDD, 0xEA, 0xF5);

    public static readonly SKColor LeavesLight = new(0x86, 0xD0, 0x5E);
    public static readonly SKColor Leaves = new(0x55, 0xB0, 0x45);
    public static readonly SKColor LeavesDark = new(0x39, 0x86, 0x37);
    public static readonly SKColor Trunk = new(0x80, 0x55, 0x31);
    /// <summary>
    /// Becomes the Accent of the forest look.
    /// </summary>
    public static readonly SKColor Berry = new(0xF2, 0x5A, 0x6A);

    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xDA);
    public static readonly SKColor CreamDark = new(0xF5, 0xDE, 0xAE);
    public static readonly SKColor Backdrop = new(0x1A, 0x12, 0x0C);

    public static readonly SKColor ButtonLight = new(0x9C, 0xE8, 0x6A);
    public static readonly SKColor Button = new(0x5C, 0xC2, 0x3E);
    public static readonly SKColor ButtonDark = new(0x3A, 0x96, 0x2A);
    public static readonly SKColor ButtonDeep = new(0x2A, 0x6E, 0x20);

    public static readonly SKColor StarLight = new(0xFF, 0xF1, 0x8C);
    public static readonly SKColor Star = new(0xFF, 0xC8, 0x2E);
    public static readonly SKColor StarDark = new(0xE8, 0x8E, 0x12);
    public static readonly SKColor StarEdge = new(0x8A, 0x4A, 0x12);
    public static readonly SKColor StarEmpty = new(0x6E, 0x70, 0x72);
    public static readonly SKColor StarEmptyEdge = new(0x9C, 0xA0, 0xA4);

    public static readonly SKColor RibbonLight = new(0xF2, 0x5A, 0x4E);
    public static readonly SKColor Ribbon = new(0xD6, 0x34, 0x2E);
    public static readonly SKColor RibbonDark = new(0x9E, 0x20, 0x20);
    public static readonly SKColor RibbonFold = new(0x6E, 0x14, 0x16);

    /// <summary>
    /// Fills alternate squares of the checker that ArtBook draws for an unknown key, so it should
    /// stay unlike the real art's colours.
    /// </summary>
    public static readonly SKColor Missing = new(0xFF, 0x00, 0xFF);
}
