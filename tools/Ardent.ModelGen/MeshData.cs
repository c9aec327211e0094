/*
 * Builds triangle meshes out of simple shapes, as parallel vertex lists and one index list. Box,
 * Cylinder and Card add corners through Vertex and join them with Triangle or Quad, so shapes pile
 * up in one mesh. Joint and Color are current settings that Vertex copies into each new corner, so
 * they must be set before a shape is added. ToPrimitive ends the work: it corrects the winding and
 * copies the lists into a Primitive for GltfWriter.
 */
using System.Numerics;
using Ardent.Engine;

namespace Ardent.ModelGen;

/// <summary>
/// Geometry being built in our space: shapes are added with their normals, then every triangle is
/// turned to face along its normals (clockwise front faces), so the shapes need not care.
/// </summary>
public sealed class MeshData
{
    /// <summary>
    /// This list and the four below it grow together in Vertex, one entry per corner. Adding to one
    /// alone would shift the data of later corners.
    /// </summary>
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uv { get; } = new();
    public List<Color> Colors { get; } = new();
    public List<(int J0, int J1, float W0, float W1)> Skin { get; } = new();
    public List<int> Indices { get; } = new();

    /// <summary>The joint new vertices are bound to (skinned meshes).</summary>
    public int Joint { get; set; }

    /// <summary>The colour new vertices get.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Returns the index for Triangle and Quad. The normal may have any usable length, as it is
    /// normalised here. The corner is bound to the current Joint with full weight; the second joint
    /// has weight 0.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(MathX.Normalized(n));
        Uv.Add(uv);
        Colors.Add(Color);
        Skin.Add((Joint, 0, 1f, 0f));
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c) => Indices.AddRange([a, b, c]);

    /// <summary>
    /// Corners must follow the outline in order, either way round, because both triangles share the
    /// diagonal from a to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A box, optionally turned, with each face mapped to the whole picture scaled by <paramref name="uvScale"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion? rotation = null, float uvScale = 1f)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        // Faces do not share corners: 6 x 4 = 24 vertices, so each face has its own flat normal
        // and UVs.
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Up must not be parallel to the normal, or the cross product below would be zero; top
            // and bottom therefore use Z.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            // UVs follow the face's size. For a size of (4, 1.8, 0.5) the Z faces are 4 by 1.8, so
            // a uvScale of 0.5 gives UVs up to (2, 0.9).
            float w = MathF.Abs(Vector3.Dot(right, size)), hh = MathF.Abs(Vector3.Dot(up, size));
            // The dot product picks the half size along the axis, giving the face's centre
            // relative to the box. Rotation is applied before center is added, so the box turns
            // about its own middle.
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            var ru = right * Vector3.Dot(Vector3.Abs(right), h);
            var uu = up * Vector3.Dot(Vector3.Abs(up), h);
            var wn = Vector3.Transform(n, r);
            int a = Vertex(center + Vector3.Transform(c - ru - uu, r), wn, new Vector2(0, 0) * uvScale);
            int b = Vertex(center + Vector3.Transform(c - ru + uu, r), wn, new Vector2(0, hh) * uvScale);
            int d = Vertex(center + Vector3.Transform(c + ru + uu, r), wn, new Vector2(w, hh) * uvScale);
            int e = Vertex(center + Vector3.Transform(c + ru - uu, r), wn, new Vector2(w, 0) * uvScale);
            Quad(a, b, d, e);
        }
    }

    /// <summary>A cylinder or cone along +Y from <paramref name="bottom"/>, with caps.</summary>
    public void Cylinder(Vector3 bottom, float height, float radiusBottom, float radiusTop, int sides, float uvRepeat = 1f)
    {
        // Tilts the side normal to stand square to a sloping wall: 0 for a cylinder, 1.6 / 1.8 =
        // 0.89 for a cone of radius 1.6 and height 1.8. The height must not be zero.
        float slope = (radiusBottom - radiusTop) / height;
        int start = Positions.Count;
        // One column more than there are sides: the last repeats the first position with U at
        // uvRepeat, so the picture does not run backwards across the seam.
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex(bottom + dir * radiusBottom, n, new Vector2(i / (float)sides * uvRepeat, 0));
            Vertex(bottom + dir * radiusTop + new Vector3(0, height, 0), n, new Vector2(i / (float)sides * uvRepeat, height));
        }
        for (int i = 0; i < sides; i++)
        {
            // Columns hold a bottom and a top vertex, so a + 2 and a + 3 are the next column's
            // pair.
            int a = start + i * 2;
            Quad(a, a + 1, a + 3, a + 2);
        }
        Cap(bottom, radiusBottom, sides, -Vector3.UnitY);
        // A cone's tip has no area to close.
        if (radiusTop > 1e-4f)
            Cap(bottom + new Vector3(0, height, 0), radiusTop, sides, Vector3.UnitY);
    }

    /// <summary>
    /// The rim gets new vertices because its normal differs from the wall's. The remainder in the
    /// last loop joins the final triangle to the first rim vertex.
    /// </summary>
    private void Cap(Vector3 center, float radius, int sides, Vector3 n)
    {
        int c = Vertex(center, n, new Vector2(0.5f, 0.5f));
        int first = Positions.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            Vertex(center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius, n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < sides; i++)
            Triangle(c, first + i, first + (i + 1) % sides);
    }

    /// <summary>A quad standing on the ground through <paramref name="center"/>, facing <paramref name="normal"/>, both faces.</summary>
    public void Card(Vector3 baseCenter, Vector3 right, float height)
    {
        // The length of right is the card's width. It must not be vertical, or there would be no
        // normal to compute.
        var n = Vector3.Normalize(Vector3.Cross(right, Vector3.UnitY));
        foreach (var face in new[] { n, -n })
        {
            // Normals lean about 31 degrees upwards (the arctangent of 0.6), so the card is shaded
            // partly like the ground beneath it.
            int a = Vertex(baseCenter - right * 0.5f, face + Vector3.UnitY * 0.6f, new Vector2(0, 0));
            int b = Vertex(baseCenter - right * 0.5f + new Vector3(0, height, 0), face + Vector3.UnitY * 0.6f, new Vector2(0, 1));
            int c = Vertex(baseCenter + right * 0.5f + new Vector3(0, height, 0), face + Vector3.UnitY * 0.6f, new Vector2(1, 1));
            int d = Vertex(baseCenter + right * 0.5f, face + Vector3.UnitY * 0.6f, new Vector2(1, 0));
            Quad(a, b, c, d);
            // The six newest indices are this quad's two triangles. Turning them here makes a card
            // usable without FixWinding.
            FaceTowards(Indices.Count - 6, face);
        }
    }

    private void FaceTowards(int firstIndex, Vector3 normal)
    {
        for (int i = firstIndex; i + 2 < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]];
            var f = Vector3.Cross(Positions[Indices[i + 1]] - a, Positions[Indices[i + 2]] - a);
            if (Vector3.Dot(f, normal) < 0)
                (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
        }
    }

    /// <summary>Turns every triangle so that its front faces along its first corner's normal.</summary>
    public void FixWinding()
    {
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]];
            var f = Vector3.Cross(Positions[Indices[i + 1]] - a, Positions[Indices[i + 2]] - a);
            // The sum of the three corner normals decides, which suits curved shapes whose corners
            // differ. A triangle without area gives 0 and stays as it is, and a second run changes
            // nothing.
            var n = Normals[Indices[i]] + Normals[Indices[i + 1]] + Normals[Indices[i + 2]];
            if (Vector3.Dot(f, n) < 0)
                (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
        }
    }

    /// <summary>
    /// Reorders Indices in place, then copies the lists, so shapes added later do not reach the
    /// returned primitive. Skin and colours are recorded regardless but handed on just when asked
    /// for.
    /// </summary>
    public Primitive ToPrimitive(int material, bool skinned = false, bool colors = false)
    {
        FixWinding();
        return new Primitive
        {
            Positions = Positions.ToArray(),
            Normals = Normals.ToArray(),
            Uv = Uv.ToArray(),
            Colors = colors ? Colors.ToArray() : null,
            Skin = skinned ? Skin.ToArray() : null,
            Indices = Indices.ToArray(),
            Material = material,
        };
    }
}
