namespace Glassfall.Engine.Scenes;

/// <summary>A loaded scene: its name, its position in the scene list and the objects it owns.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Objects = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True once a whole frame has run with this scene active: its objects have started and updated,
    /// so it may be drawn. A scene that has just been built is not drawn, lest it show how it was built
    /// rather than how it plays (a tutorial its controller hides at once, a camera at the file's zoom).</summary>
    public bool HasUpdated { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => Objects.Where(o => o.IsAlive && o.Transform.Parent == null).ToList();

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
