using System.Reflection;
using System.Runtime.InteropServices;

namespace Glassfall.Desktop.Platform;

/// <summary>The SDL library that MonoGame's desktop build ships and runs the window on, for the few calls MonoGame
/// does not pass on (the clipboard, the window's state, its expose events).</summary>
internal static class SdlLibrary
{
    private static IntPtr? _library;

    /// <summary>The names the library goes by on each system.</summary>
    public static string[] Names =>
        OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"] : ["libSDL2-2.0.so.0", "libSDL2.so"];

    /// <summary>The address of an SDL function, or null when SDL or the function cannot be found.</summary>
    public static IntPtr? Export(string name)
    {
        _library ??= Load();
        return _library is { } library && library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var address) ? address : null;
    }

    /// <summary>An SDL function as a delegate, or null when SDL or the function cannot be found.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Export(name) is { } address ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;

    private static IntPtr Load()
    {
        var folder = Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location) ?? AppContext.BaseDirectory;
        foreach (var name in Names)
        {
            if (TryLoad(name, folder, out var library)) return library;
        }
        return IntPtr.Zero;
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
