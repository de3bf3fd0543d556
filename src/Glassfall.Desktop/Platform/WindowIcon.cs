using System.Runtime.InteropServices;
using Glassfall.Desktop.Art;
using SkiaSharp;

namespace Glassfall.Desktop.Platform;

/// <summary>
/// Gives the window the game's own icon (MonoGame would show its own): painted by <see cref="IconArt"/> and
/// handed to SDL as a surface. Where SDL cannot be reached the window keeps the icon it has.
/// </summary>
internal static class WindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes red, green, blue, alpha in memory on a little-endian machine.
    private const uint Rgba32 = 0x16762004;

    /// <summary>The side painted; window managers scale it for title bars and switchers.</summary>
    public const int Side = 64;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Sets the icon of the SDL window <paramref name="window"/>; false when SDL is not there to take it.</summary>
    public static bool Set(IntPtr window)
    {
        if (window == IntPtr.Zero || !BitConverter.IsLittleEndian) return false;
        if (SdlLibrary.Function<CreateSurfaceFrom>("SDL_CreateRGBSurfaceWithFormatFrom") is not { } create
            || SdlLibrary.Function<SetWindowIcon>("SDL_SetWindowIcon") is not { } set
            || SdlLibrary.Function<FreeSurface>("SDL_FreeSurface") is not { } free)
        {
            return false;
        }
        using var painted = IconArt.Render(Side);
        // SDL takes straight alpha.
        using var icon = new SKBitmap(new SKImageInfo(Side, Side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!painted.CopyTo(icon, SKColorType.Rgba8888)) return false;
        var surface = create(icon.GetPixels(), Side, Side, 32, icon.RowBytes, Rgba32);
        if (surface == IntPtr.Zero) return false;
        // SDL copies the pixels into the window's icon, so the surface goes at once.
        set(window, surface);
        free(surface);
        return true;
    }
}
