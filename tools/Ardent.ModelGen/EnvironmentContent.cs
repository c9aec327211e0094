using System.Numerics;
using Ardent.Engine;

namespace Ardent.ModelGen;

/// <summary>
/// The demo world's environment content: the caustics frames, the grass noise, and the lit
/// plinth with the lightmap this generator bakes for it (sun, sky and a warm lamp on one side).
/// </summary>
public static class EnvironmentContent
{
    public const string TextureFolder = "assets/environment";
    public const int CausticFrames = 8;

    /// <summary>Towards the world's sun (its rotation (50, -35, 0)).</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.369f, 0.766f, -0.527f));

    // The plinth stands on the ground with its base at y = 0.
    public static readonly Vector3 PlinthSize = new(1.2f, 0.9f, 1.2f);

    /// <summary>The lightmap holds two slots side by side; the plinth is baked into the right one.</summary>
    public static readonly Vector4 PlinthLightmapScaleOffset = new(0.5f, 1f, 0.5f, 0f);

    public static IEnumerable<(string File, byte[] Png)> Textures()
    {
        for (int i = 0; i < CausticFrames; i++)
            yield return ($"caustic{i}.png", Caustic(i));
        yield return ("grassnoise.png", GrassNoise());
        yield return ("plinthlight.png", PlinthLightmap());
    }

    /// <summary>One frame of a looping caustics pattern: bright thin lines where three tiling waves cancel.</summary>
    public static byte[] Caustic(int frame, int size = 64) => ModelGen.Textures.Png(size, (x, y) =>
    {
        float t = frame / (float)CausticFrames * MathF.Tau;
        float u = x / (float)size * MathF.Tau, v = y / (float)size * MathF.Tau;
        // Integer frequencies keep the picture tiling; the phase loops after the last frame.
        float warp = ModelGen.Textures.Noise(x / 16f, y / 16f, size / 16, 5) * 2f;
        float a = MathF.Sin(2 * u + v + t + warp);
        float b = MathF.Sin(-u + 3 * v - t + warp);
        float c = MathF.Sin(3 * u - 2 * v + 2 * t);
        float s = 1 - MathF.Abs(a + b + c) / 3f;
        float l = MathF.Pow(s, 7);
        return new Color(l, l, l, 1);
    });

    /// <summary>Tiling noise the grass shader scrolls with the wind.</summary>
    public static byte[] GrassNoise(int size = 64) => ModelGen.Textures.Png(size, (x, y) =>
    {
        float n = ModelGen.Textures.Fractal(x, y, size, 4, 3, 77);
        return new Color(n, n, n, 1);
    });

    private static readonly Vector3[] Faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    // The corner, right and up extents of a face of the plinth (the same layout MeshData.Box uses).
    private static (Vector3 Centre, Vector3 Right, Vector3 Up) Face(int f)
    {
        var n = Faces[f];
        var h = PlinthSize * 0.5f;
        var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Cross(up, n);
        var c = new Vector3(0, h.Y, 0) + n * Vector3.Dot(Vector3.Abs(n), h);
        return (c, right * Vector3.Dot(Vector3.Abs(right), h), up * Vector3.Dot(Vector3.Abs(up), h));
    }

    // Atlas cell of a face in the plinth's own lightmap space (3 by 2, a small margin around each).
    private static Vector2 CellUv(int f, float u, float v)
    {
        const float margin = 0.06f;
        float cu = (f % 3 + margin + u * (1 - 2 * margin)) / 3f;
        float cv = (f / 3 + margin + v * (1 - 2 * margin)) / 2f;
        return new Vector2(cu, cv);
    }

    /// <summary>The plinth: a stone block whose second texture coordinates unwrap its faces for the lightmap.</summary>
    public static GltfWriter Plinth()
    {
        var w = new GltfWriter();
        int tex = w.AddImage("Stone", ModelGen.Textures.Rock());
        int mat = w.AddMaterial(new MaterialDesc { Name = "Plinth", BaseTexture = tex, Roughness = 0.9f, Shader = "Kilnworks/Diffuse" });
        var m = new MeshData();
        m.Box(new Vector3(0, PlinthSize.Y / 2, 0), PlinthSize, uvScale: 0.8f);
        var uv2 = new Vector2[m.Positions.Count];
        for (int f = 0; f < 6; f++)
        {
            var (centre, right, up) = Face(f);
            for (int k = 0; k < 4; k++)
            {
                var p = m.Positions[f * 4 + k] - centre;
                float u = Vector3.Dot(p, right) / right.LengthSquared() * 0.5f + 0.5f;
                float v = Vector3.Dot(p, up) / up.LengthSquared() * 0.5f + 0.5f;
                uv2[f * 4 + k] = CellUv(f, u, v);
            }
        }
        var prim = m.ToPrimitive(mat);
        int mesh = w.AddMesh("Plinth", new Primitive
        {
            Positions = prim.Positions, Normals = prim.Normals, Uv = prim.Uv, Uv2 = uv2, Indices = prim.Indices, Material = mat,
        });
        w.AddNode("Plinth", -1, mesh: mesh);
        return w;
    }

    /// <summary>
    /// Bakes the plinth's light: sky light darkened towards the ground, the sun on the faces it
    /// reaches, and a warm lamp close to the +z face; the left half is a neutral slot of another prop.
    /// </summary>
    public static byte[] PlinthLightmap(int height = 64)
    {
        int width = height * 2;
        var px = new byte[width * height * 4];
        var sky = new Vector3(0.42f, 0.45f, 0.52f);
        var sun = new Vector3(1f, 0.93f, 0.8f);
        var lamp = new Vector3(1.6f, 0.9f, 0.35f);
        var lampPos = new Vector3(0.25f, 0.55f, PlinthSize.Z * 0.5f + 0.35f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var light = new Vector3(0.5f);
                if (x >= height)
                {
                    // Pictures are stored top row first; the second texture coordinate runs upwards.
                    float su = (x - height + 0.5f) / height, sv = 1 - (y + 0.5f) / height;
                    light = Bake(su, sv, sky, sun, lamp, lampPos);
                }
                var (r, g, b, a) = new Color(MathF.Min(light.X, 1), MathF.Min(light.Y, 1), MathF.Min(light.Z, 1), 1).ToBytes();
                int i = (y * width + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return PngWriter.Encode(width, height, px);
    }

    private static Vector3 Bake(float su, float sv, Vector3 sky, Vector3 sun, Vector3 lamp, Vector3 lampPos)
    {
        const float margin = 0.06f;
        int col = Math.Clamp((int)(su * 3), 0, 2), row = Math.Clamp((int)(sv * 2), 0, 1);
        int f = row * 3 + col;
        float u = Math.Clamp((su * 3 - col - margin) / (1 - 2 * margin), 0, 1);
        float v = Math.Clamp((sv * 2 - row - margin) / (1 - 2 * margin), 0, 1);
        var (centre, right, up) = Face(f);
        var n = Faces[f];
        var p = centre + right * (u * 2 - 1) + up * (v * 2 - 1);
        // Sky: the ground hides the lower half of the sky from the sides, all of it from below.
        float openness = n.Y > 0.5f ? 1f : n.Y < -0.5f ? 0.05f : 0.45f + 0.55f * MathF.Min(p.Y / PlinthSize.Y, 1f);
        var c = sky * openness;
        c += sun * MathF.Max(Vector3.Dot(n, SunDirection), 0) * 0.9f;
        var toLamp = lampPos - p;
        float d = toLamp.Length();
        c += lamp * MathF.Max(Vector3.Dot(n, toLamp / d), 0) / (1 + d * d * 6f);
        return c;
    }
}
