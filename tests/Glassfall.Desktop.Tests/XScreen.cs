using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// An X server of a test's own (Xvfb on a free display number, which it picks and reports itself), with or
/// without a window manager, and what a person at that screen would see: the whole screen's picture, where
/// a window is, and keys pressed on the keyboard. Every wait is on a condition, with a generous bound.
/// </summary>
public sealed class XScreen : IDisposable
{
    /// <summary>The bound of every wait: far beyond what a loaded machine needs, short of a hung test.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _server;
    private readonly Process? _manager;
    private readonly List<(Process Game, Task<string> Out, Task<string> Err)> _games = new();

    public XScreen(int width, int height, bool windowManager)
    {
        Width = width;
        Height = height;
        // -displayfd: the server takes the first free display number and writes it once it accepts clients.
        _server = Start(Program("Xvfb"), null, "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp");
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(Patience) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not say which display it took: {(number.IsCompleted ? number.Result : "nothing")}");
        }
        Display = ":" + n.ToString(CultureInfo.InvariantCulture);
        if (windowManager)
        {
            try
            {
                _manager = Start(Program("openbox"), Display, "--sm-disable");
                WaitUntil(() => Platform.X11Desktop.ManagerDoesFullscreen(Env) == true, "openbox takes charge of the screen");
            }
            catch
            {
                // The constructor never returns the screen, so nobody else would end its server.
                Dispose();
                throw;
            }
        }
    }

    public string Display { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The environment variables a program on this screen sees: DISPLAY alone.</summary>
    public string? Env(string name) => name == "DISPLAY" ? Display : null;

    /// <summary>The environment a program needs to open its window on this screen.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Display };

    /// <summary>Starts the built game on this screen; it runs until the test ends (or it ends itself).</summary>
    public Process StartGame(params string[] args)
    {
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : Program("dotnet");
        var game = Start(dotnet, Display, [DesktopProgram.Dll, .. args]);
        // Read as it comes, so a chatty game never blocks on a full pipe.
        _games.Add((game, game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync()));
        return game;
    }

    /// <summary>Everything on the screen, read back from the server as a person would see it.</summary>
    public SKBitmap Picture()
    {
        var xwd = Run(Program("xwd"), "-root", "-silent");
        return ReadXwd(xwd);
    }

    /// <summary>Where the named window's client area is on the screen, and whether it is shown; null while there is none.</summary>
    public (SKRectI Bounds, bool Viewable)? Window(string name)
    {
        var (code, text) = TryRun(Program("xwininfo"), "-name", name);
        if (code != 0) return null;
        int Field(string label)
        {
            var line = text.Split('\n').FirstOrDefault(l => l.Trim().StartsWith(label, StringComparison.Ordinal))
                       ?? throw new InvalidDataException($"xwininfo gave no '{label}':\n{text}");
            return int.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        var x = Field("Absolute upper-left X:");
        var y = Field("Absolute upper-left Y:");
        return (SKRectI.Create(x, y, Field("Width:"), Field("Height:")), text.Contains("IsViewable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds <paramref name="keys"/> (xdotool's names, "F11", "alt+Return") down until <paramref name="notYet"/>
    /// returns null, then lets go: the game reads the keyboard once a frame, so a tap shorter than a frame could pass unseen.
    /// </summary>
    public void Press(string keys, Func<string?> notYet, string what)
    {
        Run(Program("xdotool"), "keydown", keys);
        try
        {
            WaitUntil(notYet, what);
        }
        finally
        {
            Run(Program("xdotool"), "keyup", keys);
        }
    }

    /// <summary>Resizes the named window from outside, as a window manager or a player's drag would.</summary>
    public void Resize(string name, int width, int height)
    {
        var id = System.Text.Encoding.ASCII.GetString(Run(Program("xdotool"), "search", "--name", $"^{name}$")).Split('\n')[0].Trim();
        Run(Program("xdotool"), "windowsize", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Moves the pointer, so keys reach the window under it when no window manager gives out focus.</summary>
    public void PointAt(int x, int y) => Run(Program("xdotool"), "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void WaitUntil(Func<bool> condition, string what) => WaitUntil(() => condition() ? null : "not yet", what);

    /// <summary>Waits until <paramref name="notYet"/> returns null; until then it says what is still wrong, and the last word is in the failure.</summary>
    public void WaitUntil(Func<string?> notYet, string what)
    {
        var clock = Stopwatch.StartNew();
        string? why;
        while ((why = notYet()) != null)
        {
            foreach (var (game, output, errors) in _games.Where(g => g.Game.HasExited))
            {
                Assert.Fail($"the game ended (exit code {game.ExitCode}) while waiting until {what}:\n{output.Result}{errors.Result}");
            }
            if (clock.Elapsed > Patience) Assert.Fail($"waited {Patience.TotalSeconds:0} s and still not: {what} ({why})");
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        foreach (var (game, _, _) in _games) Stop(game);
        if (_manager != null) Stop(_manager);
        Stop(_server);
    }

    /// <summary>A program on PATH, by its absolute path.</summary>
    public static string Program(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        throw new InvalidOperationException($"{name} is not on PATH; tools/test.sh installs it");
    }

    /// <summary>An XWD dump (what xwd writes) as a picture: a big-endian header, a colour map, then rows of pixels.</summary>
    public static SKBitmap ReadXwd(byte[] xwd)
    {
        uint Header(int i) => BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(i * 4, 4));
        var headerSize = (int)Header(0);
        var width = (int)Header(4);
        var height = (int)Header(5);
        var lsbFirst = Header(7) == 0;
        var bytesPerPixel = (int)Header(11) / 8;
        var bytesPerLine = (int)Header(12);
        uint red = Header(14), green = Header(15), blue = Header(16);
        var colours = (int)Header(19);
        var start = headerSize + colours * 12;
        if (bytesPerPixel is < 3 or > 4 || start + (long)bytesPerLine * height > xwd.Length)
        {
            throw new InvalidDataException($"not a true-colour XWD dump ({bytesPerPixel * 8} bits a pixel, {xwd.Length} bytes)");
        }
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = start + y * bytesPerLine + x * bytesPerPixel;
                uint v = 0;
                for (var b = 0; b < bytesPerPixel; b++) v |= (uint)xwd[at + b] << (8 * (lsbFirst ? b : bytesPerPixel - 1 - b));
                var o = (y * width + x) * 4;
                pixels[o] = Channel(v, red);
                pixels[o + 1] = Channel(v, green);
                pixels[o + 2] = Channel(v, blue);
                pixels[o + 3] = 255;
            }
        }
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        return bitmap;
    }

    private static byte Channel(uint value, uint mask) =>
        mask == 0 ? (byte)0 : (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));

    private static Process Start(string program, string? display, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (display != null) start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
    }

    private byte[] Run(string program, params string[] args)
    {
        using var p = Start(program, Display, args);
        using var output = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience)) { Stop(p); Assert.Fail($"{program} {string.Join(' ', args)} did not finish"); }
        copy.Wait(Patience);
        if (p.ExitCode != 0) Assert.Fail($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        return output.ToArray();
    }

    private (int Code, string Text) TryRun(string program, params string[] args)
    {
        using var p = Start(program, Display, args);
        var text = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience)) { Stop(p); Assert.Fail($"{program} {string.Join(' ', args)} did not finish"); }
        p.WaitForExit();
        return (p.ExitCode, text.Result);
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(Patience);
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        p.Dispose();
    }
}

/// <summary>A fresh temporary folder, removed with everything in it at the end.</summary>
public sealed class TempFolder : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("glassfall-test-");

    public string Path => _dir.FullName;

    public void Dispose()
    {
        try
        {
            _dir.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A game still letting go of a file; the system's temporary folder is cleaned anyway.
        }
    }
}
