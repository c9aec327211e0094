/*
 * Gathers the vertices of many mesh renderers, moved to world space, into shared lists and turns
 * them into combined meshes. The overload that takes a scene object walks its transform tree and
 * passes the renderers it finds to the list overload, which does the merging. Vertices, index
 * arrays and waiting renderers pile up together until Flush builds one mesh from them, so the
 * lists are filled and cleared as a unit. Renderers learn their combined mesh only in Flush, which
 * is why it runs once more after the loop.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>
/// Merges the meshes of objects under a root into shared combined meshes in world space. The
/// merged renderers keep drawing (and keep their moments and materials), each its own ranges
/// of a combined mesh; their objects no longer move what is drawn.
/// </summary>
public static class StaticBatching
{
    /// <summary>Vertices per combined mesh before another one is started.</summary>
    public const int MaxVertices = 64000;

    /// <summary>Combines every mesh renderer under <paramref name="root"/> (itself included); returns the combined meshes.</summary>
    public static IReadOnlyList<Mesh> Combine(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        Collect(root.Transform, renderers);
        return Combine(renderers);
    }

    public static IReadOnlyList<Mesh> Combine(IReadOnlyList<MeshRenderer> renderers)
    {
        var result = new List<Mesh>();
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var uv2s = new List<Vector2>();
        var colors = new List<Color>();
        var subMeshes = new List<int[]>();
        var pending = new List<(MeshRenderer R, int[] Subs, Bounds B)>();

        void Flush()
        {
            if (verts.Count == 0)
                return;
            var mesh = new Mesh($"Combined Mesh {result.Count}")
            {
                Vertices = verts.ToArray(),
                Normals = normals.ToArray(),
                Uv = uvs.ToArray(),
                Uv2 = uv2s.ToArray(),
                Colors = colors.ToArray(),
            };
            mesh.SubMeshCount = subMeshes.Count;
            for (int i = 0; i < subMeshes.Count; i++)
                mesh.SetTriangles(subMeshes[i], i, false);
            mesh.RecalculateBounds();
            foreach (var (r, subs, b) in pending)
            {
                r.BatchMesh = mesh;
                r.BatchSubMeshes = subs;
                r.BatchBounds = b;
            }
            result.Add(mesh);
            verts.Clear(); normals.Clear(); uvs.Clear(); uv2s.Clear(); colors.Clear();
            subMeshes.Clear();
            pending.Clear();
        }

        foreach (var r in renderers)
        {
            // Skipping batched renderers lets the same root be combined again without merging them
            // twice.
            if (r.IsStaticBatched)
                continue;
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0)
                continue;
            // Flushing before the vertices are added keeps a source mesh whole. With 60000
            // vertices waiting, a mesh of 5000 starts a new combined mesh; one that is larger than
            // the limit by itself still goes in undivided.
            if (verts.Count + mesh.VertexCount > MaxVertices)
                Flush();
            var m = r.Transform.LocalToWorldMatrix;
            // An odd number of negative scale axes makes the determinant negative, as scale (-1,
            // 1, 1) does.
            bool mirrored = m.GetDeterminant() < 0;
            int baseVertex = verts.Count;
            var src = mesh.Vertices;
            for (int i = 0; i < src.Length; i++)
            {
                verts.Add(Vector3.Transform(src[i], m));
                // The inverse transpose keeps normals perpendicular to the surface under uneven
                // scale; a matrix that cannot be inverted is used as it is. Missing normals, and
                // likewise UVs and colours below, get a filler so that the lists stay as long as
                // the vertex list.
                normals.Add(mesh.Normals is { } n && i < n.Length ? MathX.Normalized(Vector3.TransformNormal(n[i], Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m)) : -MathX.Forward);
                uvs.Add(mesh.Uv is { } u && i < u.Length ? u[i] : default);
                uv2s.Add(mesh.Uv2 is { } u2 && i < u2.Length ? u2[i] : default);
                colors.Add(mesh.Colors is { } c && i < c.Length ? c[i] : Color.White);
            }
            int slots = Math.Max(1, r.MaterialCount);
            var subs = new int[slots];
            for (int slot = 0; slot < slots; slot++)
            {
                // A slot past the last submesh repeats that one: 3 materials on 2 submeshes read
                // 0, 1, 1.
                var tris = mesh.GetTriangles(Math.Min(slot, mesh.SubMeshCount - 1));
                var moved = new int[tris.Length];
                for (int i = 0; i < tris.Length; i += 3)
                {
                    // With baseVertex 100, triangle (0, 1, 2) becomes (100, 101, 102), or (100,
                    // 102, 101) when mirrored.
                    moved[i] = tris[i] + baseVertex;
                    // World-space vertices of a mirrored object wind the other way round.
                    moved[i + 1] = tris[mirrored ? i + 2 : i + 1] + baseVertex;
                    moved[i + 2] = tris[mirrored ? i + 1 : i + 2] + baseVertex;
                }
                // The count before adding is the index this range gets in the combined mesh,
                // because Flush sets the ranges in list order.
                subs[slot] = subMeshes.Count;
                subMeshes.Add(moved);
            }
            pending.Add((r, subs, mesh.Bounds.Transform(m)));
        }
        Flush();
        return result;
    }

    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        var r = t.SceneObject.GetComponent<MeshRenderer>();
        if (r is not null)
            into.Add(r);
        foreach (var child in t.Children)
            Collect(child, into);
    }
}
