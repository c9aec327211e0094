using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Navigation;

/// <summary>Keeps the navigation mesh clear of a circle around its object (a tree, a crate, a wall post).</summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Radius in the ground plane, in metres.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>With a size set (x, z), a box turned with the object instead of the circle.</summary>
    public Vector2 Size { get; set; }

    internal bool Contains(Vector3 p)
    {
        var local = p - Transform.Position;
        if (Size == Vector2.Zero)
            return local.X * local.X + local.Z * local.Z <= Radius * Radius;
        var q = Vector3.Transform(local, Quaternion.Inverse(Transform.Rotation));
        return MathF.Abs(q.X) <= Size.X * 0.5f + Radius && MathF.Abs(q.Z) <= Size.Y * 0.5f + Radius;
    }
}

/// <summary>
/// Builds a navigation mesh from the meshes under its object when it starts: the walkable
/// triangles (not steeper than <see cref="MaxSlope"/>, not below <see cref="MinHeight"/>, outside
/// every <see cref="NavObstacle"/> of the scene), and makes it the active mesh.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public float MaxSlope { get; set; } = 35f;

    /// <summary>Triangles with their centre lower than this are left out (under water).</summary>
    public float MinHeight { get; set; } = float.NegativeInfinity;

    public bool MakeActive { get; set; } = true;

    public NavMesh? Mesh { get; private set; }

    protected override void OnStart() => Rebuild();

    /// <summary>Builds the mesh again from the current scene (after objects were moved or added).</summary>
    public NavMesh Rebuild()
    {
        var parts = new List<(Vector3[], int[])>();
        foreach (var filter in SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.SharedMesh;
            if (mesh is null || mesh.IsDestroyed)
                continue;
            var m = filter.Transform.LocalToWorldMatrix;
            var world = new Vector3[mesh.VertexCount];
            for (int i = 0; i < world.Length; i++)
                world[i] = Vector3.Transform(mesh.Vertices[i], m);
            for (int s = 0; s < mesh.SubMeshCount; s++)
                parts.Add((world, mesh.GetTriangles(s)));
        }
        var obstacles = new List<NavObstacle>();
        foreach (var root in SceneObject.Scene?.RootObjects ?? [])
            obstacles.AddRange(root.GetComponentsInChildren<NavObstacle>());
        float min = MinHeight;
        Mesh = NavMesh.Build(parts, MaxSlope, c =>
        {
            if (c.Y < min)
                return false;
            foreach (var o in obstacles)
                if (o.Contains(c))
                    return false;
            return true;
        });
        if (MakeActive)
            NavMesh.Active = Mesh;
        return Mesh;
    }

    protected override void OnDestroyed()
    {
        if (MakeActive && ReferenceEquals(NavMesh.Active, Mesh))
            NavMesh.Active = null;
    }
}
