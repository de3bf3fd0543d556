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
        _set = SdlLibrary.Function<SetClipboardText>("SDL_SetClipboardText");
        if (_set != null) return _set;
        log().Warning("Copying is not available: the SDL library was not found.");
        return null;
    }
}
