using Glassfall.Desktop;
using Glassfall.Engine.Storage;
using Glassfall.Hosting;

var options = DesktopOptions.Parse(args, KeyValueStore.DefaultFolder, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Glassfall: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.WriteSoundsTo is { } folder)
{
    Glassfall.Desktop.Audio.WavFile.WriteAll(folder);
    return 0;
}
if (options.Run.Headless) return HeadlessRunner.Run(options.Run, Console.Out);
return DesktopHost.RunWindow(options);
