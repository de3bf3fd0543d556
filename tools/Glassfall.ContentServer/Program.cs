/*
 * Parses the command line, then takes one of two paths: it writes the house adverts as files and
 * ends, or it runs the server until shutdown. A value in makeGifs picks the first path, and the
 * port, root and public base are then ignored. Exit code 0 means success, 2 a refused option or a
 * missing root folder, and 1 an IOException while starting to listen.
 */
using Glassfall.ContentServer;

// Serves the configuration, the feeds and the house adverts on the loopback interface, or (with --make-gifs)
// draws the house adverts into a folder.
var port = 5080;
string? root = null, publicBase = null, makeGifs = null, fonts = null;
for (var i = 0; i < args.Length; i++)
{
    // Takes the argument after the current option and moves i onto it, so the loop does not read
    // it as an option: with "--port 80 --root x", i goes from 0 to 1 and the loop resumes at 2.
    string Value()
    {
        if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value.");
        return args[++i];
    }

    try
    {
        switch (args[i])
        {
            case "--port":
                var text = Value();
                if (!int.TryParse(text, out port) || port is < 0 or > 65535)
                {
                    Console.Error.WriteLine($"--port: '{text}' is not a port number (0 to 65535).");
                    return 2;
                }
                break;
            case "--root": root = Value(); break;
            case "--public-base": publicBase = Value(); break;
            case "--make-gifs": makeGifs = Value(); break;
            case "--fonts": fonts = Value(); break;
            case "--help":
                Console.WriteLine("usage: Glassfall.ContentServer [--port N] [--root DIR] [--public-base URL]");
                Console.WriteLine("       Glassfall.ContentServer --make-gifs DIR [--fonts DIR]");
                return 0;
            default:
                Console.Error.WriteLine($"Unknown option '{args[i]}' (try --help).");
                return 2;
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

if (makeGifs != null)
{
    // The default is relative to the current folder, unlike the default root below, which lies
    // beside the program.
    var fontDir = fonts ?? Path.Combine("src", "Glassfall.Desktop", "Fonts");
    foreach (var (name, bytes) in HouseAdverts.MakeAll(fontDir))
    {
        var target = Path.Combine(makeGifs, name);
        Directory.CreateDirectory(makeGifs);
        File.WriteAllBytes(target, bytes);
        Console.WriteLine($"{target}: {bytes.Length} bytes");
    }
    return 0;
}

var options = new ContentServerOptions { Port = port, Root = root ?? Path.Combine(AppContext.BaseDirectory, "www"), PublicBase = publicBase };
if (!Directory.Exists(options.Root))
{
    Console.Error.WriteLine($"--root: the folder '{options.Root}' does not exist.");
    return 2;
}
await using var app = ContentServerApp.Build(options);
try
{
    await app.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"Cannot listen on 127.0.0.1:{port}: {e.Message}");
    return 1;
}
// The address is asked of the started app, since port may be 0 here.
Console.WriteLine($"Serving {options.Root} at {ContentServerApp.BaseAddress(app)} (Ctrl+C stops).");
await app.WaitForShutdownAsync();
return 0;
