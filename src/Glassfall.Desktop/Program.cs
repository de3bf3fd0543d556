using Glassfall.Desktop;
using Glassfall.Engine.Storage;
using Glassfall.Hosting;

var options = DesktopOptions.Parse(args, KeyValueStore.DefaultFolder, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Glassfall: {error}");
    // The whole list only helps someone who guessed an option's name; a bad value is said in its one line.
    if (error!.StartsWith("unknown option", StringComparison.Ordinal)) Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
try
{
    options.ProbeOutputs();
}
catch (OptionException e)
{
    Console.Error.WriteLine($"Glassfall: {e.Message}");
    return 2;
}
if (options.WriteSoundsTo is { } folder) return WriteFiles("--write-sounds", () => Glassfall.Desktop.Audio.WavFile.WriteAll(folder));
if (options.WriteIconsTo is { } icons) return WriteFiles("--write-icons", () => Glassfall.Desktop.Art.IconArt.WriteAll(icons));
// Headless, the game decodes its GIFs with the window's own decoder and limits.
if (options.Run.Headless) return HeadlessRunner.Run(options.Run, Console.Out, Console.Error, new Glassfall.Desktop.Gif.SkiaGifDecoder());
return DesktopHost.RunWindow(options);

// The developer aids that write files and exit: 0 when written, 1 with one line when the folder would not take them.
static int WriteFiles(string option, Action write)
{
    try
    {
        write();
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Glassfall: {option}: {SafeText.Escape(e.Message)}");
        return 1;
    }
}
