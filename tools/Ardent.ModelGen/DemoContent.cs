/*
 * Writes the demo's generated content under one folder. Write builds and saves the models of
 * ModelFiles first, then the environment textures, then the scene text and the walk grid text. It
 * returns the written paths in that order, and files already there are overwritten.
 */
namespace Ardent.ModelGen;

/// <summary>Everything the generator writes, by file under the content folder.</summary>
public static class DemoContent
{
    public const string ModelFolder = "models";

    /// <summary>
    /// Entries hold delegates, so no model is built until Write calls Make, and each call builds a
    /// new one. The three trees pass their seed through a lambda because Tree takes an argument.
    /// </summary>
    public static IReadOnlyList<(string File, Func<GltfWriter> Make)> ModelFiles { get; } =
    [
        ("terrain.glb", Models.Terrain),
        ("lake.glb", Models.Lake),
        ("character.glb", Models.Character),
        ("sword.glb", Models.Sword),
        ("crate.glb", Models.Crate),
        ("wall.glb", Models.Wall),
        ("tree0.glb", () => Models.Tree(0)),
        ("tree1.glb", () => Models.Tree(1)),
        ("tree2.glb", () => Models.Tree(2)),
        ("grass.glb", Models.GrassClump),
        ("fire.glb", Models.Fire),
        ("plinth.glb", EnvironmentContent.Plinth),
    ];

    public const string ScenePath = "scenes/world/World.scene";

    public static List<string> Write(string content)
    {
        var written = new List<string>();
        var folder = Path.Combine(content, ModelFolder);
        Directory.CreateDirectory(folder);
        foreach (var (file, make) in ModelFiles)
        {
            var path = Path.Combine(folder, file);
            File.WriteAllBytes(path, make().ToGlb());
            written.Add(path);
        }
        var textures = Path.Combine(content, EnvironmentContent.TextureFolder);
        Directory.CreateDirectory(textures);
        foreach (var (file, png) in EnvironmentContent.Textures())
        {
            var path = Path.Combine(textures, file);
            File.WriteAllBytes(path, png);
            written.Add(path);
        }
        var scene = Path.Combine(content, ScenePath);
        Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
        var obstacles = new List<WalkGrid.Obstacle>();
        // One list goes to both calls, so the scene text has to come before the walk grid, which
        // sees whatever obstacles the list holds by then.
        File.WriteAllText(scene, WorldScene.Text(obstacles));
        written.Add(scene);
        var walk = Path.Combine(content, WalkGrid.Path);
        File.WriteAllText(walk, WalkGrid.Text(obstacles));
        written.Add(walk);
        return written;
    }
}
