using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Glassfall.ContentServer;

public sealed class ContentServerOptions
{
    /// <summary>Loopback port to listen on; 0 lets the system choose one.</summary>
    public int Port { get; init; } = 5080;

    /// <summary>Folder of the files served.</summary>
    public string Root { get; init; } = Path.Combine(AppContext.BaseDirectory, "www");

    /// <summary>The server's address as the game sees it; replaces "{base}" in the feeds. Null: the address it
    /// listens on.</summary>
    public string? PublicBase { get; init; }
}

/// <summary>
/// Our content server: the remote configuration, the cross-promotion feeds and the house-advert GIFs, over
/// plain HTTP on the loopback interface only. A JSON file may say "{base}" where the server's own address
/// belongs, so the feeds point at the GIFs of whichever server serves them.
/// </summary>
public static class ContentServerApp
{
    public const string BasePlaceholder = "{base}";

    private static readonly Dictionary<string, string> Types = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json; charset=utf-8",
        [".gif"] = "image/gif",
    };

    /// <summary>Builds the server; <paramref name="extra"/> may add routes before the files (the tests add
    /// slow, failing and broken answers).</summary>
    public static WebApplication Build(ContentServerOptions options, Action<WebApplication>? extra = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        var app = builder.Build();
        extra?.Invoke(app);
        var root = Path.GetFullPath(options.Root);
        app.MapGet("/{**path}", (string? path, HttpContext context) => Serve(root, path ?? "", options.PublicBase ?? BaseAddress(app), context));
        return app;
    }

    /// <summary>The address the started server listens on, such as "http://127.0.0.1:5080".</summary>
    public static string BaseAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The server has not started.");
        return first.TrimEnd('/');
    }

    private static IResult Serve(string root, string path, string publicBase, HttpContext context)
    {
        var file = Resolve(root, path);
        if (file == null) return Results.NotFound();
        var type = Types[Path.GetExtension(file)];
        if (type.StartsWith("application/json", StringComparison.Ordinal))
        {
            var text = File.ReadAllText(file).Replace(BasePlaceholder, publicBase, StringComparison.Ordinal);
            return Results.Text(text, type);
        }
        return Results.Bytes(File.ReadAllBytes(file), type);
    }

    /// <summary>The file under <paramref name="root"/> that <paramref name="path"/> names, if it is one we serve:
    /// no way out of the folder, no hidden files, only JSON and GIF.</summary>
    public static string? Resolve(string root, string path)
    {
        if (path.Length == 0 || path.Length > 256) return null;
        if (path.Split('/').Any(part => part.Length == 0 || part.StartsWith('.'))) return null;
        if (path.Contains('\\') || path.Contains(':')) return null;
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (!Types.ContainsKey(Path.GetExtension(full)) || !File.Exists(full)) return null;
        return full;
    }
}
