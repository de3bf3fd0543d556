using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Glassfall.Engine.Platform;

namespace Glassfall.Desktop.Platform;

/// <summary>
/// The system clipboard through SDL, which the window already runs on (MonoGame's desktop build ships it and has
/// no clipboard of its own). Text is handed over as UTF-8. Without SDL the copy fails and says so in the log.
/// </summary>
public sealed class SdlClipboard(Func<Log> log) : IClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText(byte[] utf8);

    private SetClipboardText? _set;
    private bool _looked;

    /// <summary>The names the SDL library that MonoGame ships goes by on each system.</summary>
    public static string[] LibraryNames =>
        OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"] : ["libSDL2-2.0.so.0", "libSDL2.so"];

    public bool SetText(string text)
    {
        var set = Find();
        if (set == null) return false;
        var bytes = Encoding.UTF8.GetBytes(text.Replace("\0", ""));
        var terminated = new byte[bytes.Length + 1];
        bytes.CopyTo(terminated, 0);
        return set(terminated) == 0;
    }

    private SetClipboardText? Find()
    {
        if (_looked) return _set;
        _looked = true;
        var folder = Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location) ?? AppContext.BaseDirectory;
        foreach (var name in LibraryNames)
        {
            if (!TryLoad(name, folder, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "SDL_SetClipboardText", out var address))
            {
                _set = Marshal.GetDelegateForFunctionPointer<SetClipboardText>(address);
                return _set;
            }
        }
        log().Warning("Copying is not available: the SDL library was not found.");
        return null;
    }

    private static bool TryLoad(string name, string folder, out IntPtr library)
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        // Linux keeps a folder per architecture ("linux-x64"); macOS and Windows packages may use the family ("osx").
        return NativeLibrary.TryLoad(Path.Combine(folder, "runtimes", rid, "native", name), out library)
               || NativeLibrary.TryLoad(Path.Combine(folder, "runtimes", rid.Split('-')[0], "native", name), out library)
               || NativeLibrary.TryLoad(Path.Combine(folder, name), out library)
               || NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out library);
    }
}
