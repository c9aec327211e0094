/*
 * Tests navigation queries on a small flat mesh: nearest point, ray along the surface, path and an
 * agent that walks one. Ring builds the mesh, a square with a hole and an unconnected island, so
 * that detours, edges and unreachable goals have answers that can be checked by hand. The agent
 * test also needs the runtime, whose frames move the walker.
 */
using System.Numerics;
using Ardent.Engine.Navigation;

namespace Ardent.Engine.Tests.Navigation;

public class NavMeshTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A 3 x 3 grid of unit cells in x and z with the middle cell missing (an obstacle), plus an island far away.</summary>
    private static NavMesh Ring(int islandArea = 0)
    {
        var v = new List<Vector3>();
        for (int z = 0; z <= 3; z++)
            for (int x = 0; x <= 3; x++)
                v.Add(new Vector3(x, 0, z));
        var tris = new List<int>();
        var areas = new List<int>();
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && z == 1)
                    continue;
                // Vertices lie in rows of four, so a + 4 is the same x one row further in z. Each
                // cell makes two triangles, hence two area entries; the island uses the same
                // winding.
                int a = z * 4 + x, b = a + 1, c = a + 4, d = a + 5;
                tris.AddRange([a, c, b, b, c, d]);
                areas.AddRange([0, 0]);
            }
        int i0 = v.Count;
        v.AddRange([new(100, 0, 100), new(101, 0, 100), new(100, 0, 101)]);
        tris.AddRange([i0, i0 + 2, i0 + 1]);
        areas.Add(islandArea);
        return new NavMesh(v.ToArray(), tris.ToArray(), areas.ToArray());
    }

    [Fact]
    public void Nearest_point_within_a_radius_under_an_area_mask()
    {
        var mesh = Ring(islandArea: 3);
        Assert.True(mesh.SamplePosition(new Vector3(1.5f, 0, 1.4f), out var hit, 1));
        Assert.Equal(0.4f, hit.Distance, 3); // the nearest rim of the hole
        var far = new Vector3(-60, 0, 1);
        Assert.False(mesh.SamplePosition(far, out _, 50));
        // The mesh is 60 units away, beyond the radius of 50 but within 300.
        Assert.True(mesh.SamplePosition(far, out hit, 300));
        Assert.Equal(new Vector3(0, 0, 1), hit.Position);
        Assert.True(mesh.SamplePosition(new Vector3(100.2f, 1, 100.2f), out hit, 2));
        Assert.Equal(3, hit.Area);
        // Mask 1 admits only area 0, and the island has area 3.
        Assert.False(mesh.SamplePosition(new Vector3(100.2f, 1, 100.2f), out _, 2, areaMask: 1));
    }

    [Fact]
    public void A_ray_along_the_mesh_stops_at_its_edge()
    {
        var mesh = Ring();
        // True means an edge stopped the ray; false means it reached its end, and the hit then
        // holds the target.
        Assert.True(mesh.Raycast(new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, 10), out var hit));
        Assert.Equal(new Vector3(0.5f, 0, 3), hit.Position);
        Assert.True(mesh.Raycast(new Vector3(0.5f, 0, 1.5f), new Vector3(2.5f, 0, 1.5f), out hit)); // into the hole
        Assert.Equal(1f, hit.Position.X, 4);
        Assert.False(mesh.Raycast(new Vector3(0.5f, 0, 0.5f), new Vector3(2.5f, 0, 0.5f), out hit));
        Assert.Equal(new Vector3(2.5f, 0, 0.5f), hit.Position);
    }

    [Fact]
    public void A_path_goes_around_the_obstacle_and_reports_its_status()
    {
        var mesh = Ring();
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, mesh.CalculatePath(new Vector3(0.5f, 0, 1.5f), new Vector3(2.5f, 0, 1.5f), NavMesh.AllAreas, corners));
        Assert.Equal(new Vector3(0.5f, 0, 1.5f), corners[0]);
        Assert.Equal(new Vector3(2.5f, 0, 1.5f), corners[^1]);
        Assert.Equal(4, corners.Count); // pulled tight round two corners of the hole
        // Both ways round are equally long, so either side of the hole is right.
        Assert.True(corners[1] == new Vector3(1, 0, 1) || corners[1] == new Vector3(1, 0, 2));
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            var mid = (corners[i] + corners[i + 1]) / 2;
            // A segment along the rim is allowed; the margin of 0.01 keeps it from counting as a
            // crossing.
            Assert.False(mid.X > 1.01f && mid.X < 1.99f && mid.Z > 1.01f && mid.Z < 1.99f, $"segment {i} crosses the hole");
        }
        Assert.Equal(PathStatus.Partial, mesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(100.2f, 0, 100.2f), NavMesh.AllAreas, corners));
        // The island cannot be reached, so the path ends at the reachable point nearest to it.
        Assert.Equal(new Vector3(3, 0, 3), corners[^1]);
        // The start is too far from any triangle to be placed on the mesh.
        Assert.Equal(PathStatus.Invalid, mesh.CalculatePath(new Vector3(50, 0, 50), new Vector3(0.5f, 0, 0.5f), NavMesh.AllAreas, corners));
    }

    [Fact]
    public void An_agent_follows_its_path_and_stops_short()
    {
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(0.5f, 0, 1.5f);
        var agent = o.AddComponent<NavAgent>();
        agent.Mesh = Ring();
        agent.Speed = 2;
        agent.Acceleration = 100;
        agent.StoppingDistance = 0.25f;
        Assert.True(agent.SetDestination(new Vector3(2.5f, 0, 1.5f)));
        // 2 s at speed 2 covers up to 4 units, while the path is about 2.41 long, so the agent has
        // time to arrive and drop its path.
        _t.Frames(40, 0.05);
        Assert.False(agent.HasPath);
        Assert.Equal(0.25f, Vector3.Distance(o.Transform.Position, new Vector3(2.5f, 0, 1.5f)), 2);
    }
}
