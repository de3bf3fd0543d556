using Glassfall.Scenes;

namespace Glassfall.Tests.Tools;

/// <summary>A folder of small level files for the checker's tests, deleted afterwards.</summary>
public sealed class LevelFixtures : IDisposable
{
    public LevelFixtures() => Folder = Directory.CreateTempSubdirectory("glassfall-fixtures-").FullName;

    public string Folder { get; }

    /// <summary>A level with the usual camera, slingshot and balls, the ground, and these objects.</summary>
    public static string Level(int level, int target, string objects, int balls = 4) => $$"""
        {
          "level": {{level}},
          "target": {{target}},
          "camera": { "position": [0, 0], "size": 5, "minX": 0, "maxX": 12 },
          "slingshot": { "position": [-4.0, -2.6], "throwSpeed": 8 },
          "balls": [{{string.Join(", ", Enumerable.Range(0, balls).Select(i => $"[{-5.1 - 0.75 * i:0.00}, -3.77]"))}}],
          "objects": [
            { "prefab": "ground", "name": "Ground", "position": [0, -5.7], "size": [90, 3] },
            {{objects}}
          ]
        }
        """;

    /// <summary>One bottle on a low fixed table straight ahead: most throws win.</summary>
    public static string Easy(int level) => Level(level, 1, """
        { "prefab": "plank", "name": "Table", "position": [5, -3.9], "size": [4, 0.36], "body": "static" },
        { "prefab": "bottle", "name": "Bottle", "position": [5, -2.9] }
        """);

    /// <summary>A bottle shut in a box of walls: nothing can win.</summary>
    public static string Shut(int level) => Level(level, 1, """
        { "prefab": "plank", "name": "Floor", "position": [6, -3.9], "size": [3, 0.36], "body": "static" },
        { "prefab": "wall", "name": "Left wall", "position": [4.3, -2], "size": [0.4, 4.2] },
        { "prefab": "wall", "name": "Right wall", "position": [7.7, -2], "size": [0.4, 4.2] },
        { "prefab": "wall", "name": "Roof", "position": [6, 0.2], "size": [3.8, 0.4] },
        { "prefab": "bottle", "name": "Bottle", "position": [6, -2.9] }
        """);

    public LevelFixtures With(int level, string json)
    {
        File.WriteAllText(Path.Combine(Folder, LevelLoader.FileName(level)), json);
        return this;
    }

    public LevelFixtures WithShipped(int level)
    {
        File.Copy(LevelLoader.PathOf(level), Path.Combine(Folder, LevelLoader.FileName(level)));
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
