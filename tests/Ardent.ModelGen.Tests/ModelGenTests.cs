using System.Numerics;
using System.Text.Json.Nodes;

namespace Ardent.ModelGen.Tests;

public sealed class ModelGenTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding Ardent.sln, and throws
    /// once there is no parent left.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository root was not found.");
    }

    [Fact]
    public void The_committed_models_and_scene_are_what_the_generator_writes()
    {
        var content = ContentFolder();
        foreach (var (file, make) in DemoContent.ModelFiles)
            Assert.True(make().ToGlb().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(content, DemoContent.ModelFolder, file))),
                $"{file} differs from the generator's output: run dotnet run --project tools/Ardent.ModelGen -- content");
        Assert.Equal(WorldScene.Text(), File.ReadAllText(Path.Combine(content, DemoContent.ScenePath)));
        var obstacles = new List<WalkGrid.Obstacle>();
        WorldScene.Text(obstacles);
        Assert.Equal(WalkGrid.Text(obstacles), File.ReadAllText(Path.Combine(content, WalkGrid.Path)));
    }

    [Fact]
    public void The_character_has_a_skeleton_and_its_four_clips()
    {
        var doc = Models.Character().Document(null);
        var skin = doc["skins"]![0]!;
        Assert.Equal(12, skin["joints"]!.AsArray().Count);
        Assert.Equal(["idle", "walk", "run", "swing"], doc["animations"]!.AsArray().Select(a => a!["name"]!.GetValue<string>()));
        var body = doc["meshes"]!.AsArray().Single(m => m!["name"]!.GetValue<string>() == "Body")!;
        Assert.Equal(2, body["primitives"]!.AsArray().Count);
        Assert.All(body["primitives"]!.AsArray(), p => Assert.NotNull(p!["attributes"]!["JOINTS_0"]));
    }

    [Fact]
    public void Idle_keys_every_bone_the_other_clips_move_so_fading_into_it_brings_each_one_home()
    {
        var doc = Models.Character().Document(null);
        HashSet<int> Bones(string clip) => doc["animations"]!.AsArray().Single(a => a!["name"]!.GetValue<string>() == clip)!["channels"]!
            .AsArray().Select(c => c!["target"]!["node"]!.GetValue<int>()).ToHashSet();
        var idle = Bones("idle");
        foreach (var clip in new[] { "walk", "run", "swing" })
            Assert.True(Bones(clip).IsSubsetOf(idle), $"{clip} moves bones that idle leaves where they stopped");
    }

    [Fact]
    public void The_walk_grid_lets_walkers_stand_at_the_spawn_and_keeps_them_off_the_lake_and_the_trees()
    {
        var obstacles = new List<WalkGrid.Obstacle>();
        WorldScene.Text(obstacles);
        var map = Ardent.GameServer.WalkMap.Parse(WalkGrid.Text(obstacles).Split('\n'));
        Assert.True(map.IsWalkable(0.2f, 0.2f));
        Assert.False(map.IsWalkable(Ground.LakeCentre.X, Ground.LakeCentre.Y));
        var tree = obstacles.First(o => o.Size == System.Numerics.Vector2.Zero).Position;
        Assert.False(map.IsWalkable(tree.X, tree.Y));
        Assert.Equal(Ground.Height(3.5f, -7.5f), map.Height(3.5f, -7.5f), 1);
    }

    [Fact]
    public void Terrain_tiles_follow_the_height_function_and_the_lake_lies_in_its_basin()
    {
        var c = Ground.LakeCentre;
        // The centre is a 2D point whose Y is the world's Z.
        Assert.True(Ground.Height(c.X, c.Y) < Ground.WaterLevel - 1.5f, "the basin holds water");
        Assert.True(Ground.Height(0, 0) > Ground.WaterLevel + 0.5f, "the spawn point is dry");
        var doc = Models.Terrain().Document(null);
        Assert.Equal(Ground.TilesPerSide * Ground.TilesPerSide, doc["meshes"]!.AsArray().Count);
        // Tiles sit side by side: their corners are a tile apart and cover the world.
        var corners = doc["nodes"]!.AsArray().Where(n => n!["mesh"] is not null)
            .Select(n => n!["translation"]?.AsArray().Select(v => v!.GetValue<float>()).ToArray() ?? [0f, 0f, 0f]).ToList();
        // A node without a translation counts as lying at the origin, the glTF default. With two
        // tiles per side, z takes just the values -Extent and Extent - TileSize.
        Assert.Equal(4, corners.Count);
        Assert.Equal(-Ground.Extent, corners.Min(t => t[2]));
        Assert.Equal(Ground.Extent - Ground.TileSize, corners.Max(t => t[2]));
    }

    [Fact]
    public void Things_stand_on_the_ground_and_out_of_the_lake()
    {
        var text = WorldScene.Text();
        // Counts the objects really checked, so that a change in the text layout cannot let the
        // test pass by matching no lines.
        int placed = 0;
        // Objects placed in the world; the terrain's tiles inside it are offsets of their own.
        foreach (var line in text.Split('\n').Where(l => l.StartsWith("  position (")))
        {
            var nums = line[(line.IndexOf('(') + 1)..line.IndexOf(')')].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // This is a match on text, so it leaves out objects at x = 0 whose y begins with the
            // digit 6.
            if (nums.Length != 3 || line.StartsWith("  position (0, 6")) continue;
            var p = new Vector3(nums[0], nums[1], nums[2]);
            if (MathF.Abs(p.Y - Ground.WaterLevel) < 1e-3f) continue; // the lake's own surface
            // An object may sink up to 0.5 into the ground but float no more than 0.05 above it.
            Assert.InRange(p.Y, Ground.Height(p.X, p.Z) - 0.5f, Ground.Height(p.X, p.Z) + 0.05f);
            Assert.False(Ground.InLake(p.X, p.Z), $"{p} is in the lake");
            placed++;
        }
        Assert.True(placed > 100, $"{placed} things placed");
    }

    [Fact]
    public void The_writer_mirrors_into_gltf_space()
    {
        var w = new GltfWriter();
        w.AddNode("n", -1, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        var node = w.Document(null)["nodes"]![0]!;
        Assert.Equal([-1f, 2f, 3f], node["translation"]!.AsArray().Select(v => v!.GetValue<float>()));
        var q = node["rotation"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        // Mirroring x reverses a turn about Y. The quaternion's y part for an angle of 0.5 is
        // sin(0.25), about 0.247, and is written as -0.247.
        Assert.Equal(-MathF.Sin(0.25f), q[1], 5);
    }
}
