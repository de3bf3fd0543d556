using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glassfall.Desktop;

/// <summary>
/// Warms the code up on a background thread while the loading screen and the menus are up, so the first level
/// that opens does not pay, in the frame it opens, for compiling the builders, the physics and the level's
/// components, for the JSON library's first use and for the art painters' first run. Nothing of the game's
/// state is touched: the warm-up reads a shipped level file, serializes a throwaway value, paints throwaway
/// art and compiles methods without running them, so nothing the game does or decides changes.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>
    /// Starts loading the fonts and the drawing libraries and painting throwaway art, at low priority; returns at
    /// once. Run before the window is made: it touches nothing of the window's own libraries, so it can overlap
    /// the display check and the window's making.
    /// </summary>
    public static Thread StartDrawing() => Run("Drawing warm-up", () =>
    {
        ShapeTextOnce();
        PaintArtOnce();
    });

    /// <summary>
    /// Starts compiling the given assemblies' methods at low priority once <paramref name="after"/> (the drawing
    /// warm-up) is done; returns at once. Run once the window exists: compiling the window library's code while
    /// it is starting up would race its start.
    /// </summary>
    public static Thread Start(Thread? after, params Assembly[] assemblies) => Run("Code warm-up", () =>
    {
        after?.Join();
        ExerciseLibraries();
        CompileAll(assemblies);
    });

    private static Thread Run(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception)
            {
                // A warm-up that fails only leaves the first level to warm up the usual way.
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = name,
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Runs, once and with their results thrown away, the few library paths the first level takes that compiling
    /// alone does not cover: reading a level file and writing an analytics line (the JSON serializer builds
    /// its converters on first use). Both are pure: they read a shipped file and write nothing.
    /// </summary>
    public static void ExerciseLibraries()
    {
        try
        {
            if (Glassfall.Scenes.LevelLoader.Exists(1)) Glassfall.Scenes.LevelLoader.Load(1);
        }
        catch (Glassfall.Scenes.LevelFormatException)
        {
            // The level itself says so when it opens.
        }
        System.Text.Json.JsonSerializer.Serialize(new { name = "warm-up", parameters = new Dictionary<string, object> { ["LEVEL"] = 1, ["name"] = "" } });
        Glassfall.Engine.Effects.Fracture.WarmUp();
    }

    /// <summary>
    /// Loads the fonts and the text and drawing libraries and shapes and paints a line of text in each face, all
    /// thrown away: the first screen's first frame would otherwise pay for loading both native libraries and every
    /// face. Run first, while the window is still being made.
    /// </summary>
    public static void ShapeTextOnce()
    {
        using var text = new Text.TextRenderer();
        foreach (var face in new[] { Text.FontFace.Japanese, Text.FontFace.Chinese })
        {
            foreach (var bold in new[] { false, true })
            {
                using var bitmap = text.Render(new Text.TextBlock("Glassfall 90 \u0645\u0633\u062a\u0648\u0649 \u30ec\u30d9\u30eb", 24, bold, 0, 1f, Text.TextAlign.Left, face));
            }
        }
    }

    /// <summary>Paints every piece of art once, small, and throws it away: the painters' first run (and the
    /// drawing library's) costs several times a later one, and a level's first frame asks for a dozen of them.</summary>
    public static void PaintArtOnce()
    {
        foreach (var key in Art.ArtBook.Keys)
        {
            using var bitmap = Art.ArtBook.Render(key, ArtSide, ArtSide);
        }
    }

    /// <summary>Each side of the throwaway art, in pixels.</summary>
    private const int ArtSide = 24;

    /// <summary>Compiles every method with a body of every non-generic type; returns how many were compiled.</summary>
    public static int CompileAll(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true }) continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException
                                                  or FileNotFoundException or NotSupportedException or InvalidOperationException)
                    {
                        // A method the runtime will not compile ahead (one of a missing optional library) is
                        // simply compiled when it first runs.
                    }
                }
            }
        }
        return compiled;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
