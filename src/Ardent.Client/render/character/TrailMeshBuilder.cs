using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>The strip mesh of a trail: its fixed layout and the per-frame spreading of sections over it.</summary>
public static class TrailMeshBuilder
{
    /// <summary>
    /// <paramref name="c"/> points by <paramref name="s"/> sections; vertex (i, j) at j + i·c with UV
    /// (i / (s − 1), j / (c − 1)); vertex colours along the gradient when one is given.
    /// </summary>
    public static Mesh Build(int c, int s, Color[]? gradient)
    {
        var mesh = new Mesh("Weapon Trail");
        mesh.MarkDynamic();
        var vertices = new Vector3[c * s];
        var uv = new Vector2[c * s];
        for (int i = 0; i < s; i++)
            for (int j = 0; j < c; j++)
                uv[j + i * c] = new Vector2(s > 1 ? (float)i / (s - 1) : 0, c > 1 ? (float)j / (c - 1) : 0);
        var triangles = new int[6 * Math.Max(0, s - 1) * Math.Max(0, c - 1)];
        int k = 0;
        for (int i = 0; i < s - 1; i++)
        {
            for (int j = 0; j < c - 1; j++)
            {
                int a = j + i * c, b = j + (i + 1) * c;
                triangles[k++] = a;
                triangles[k++] = a + 1;
                triangles[k++] = b;
                triangles[k++] = b;
                triangles[k++] = a + 1;
                triangles[k++] = b + 1;
            }
        }
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        if (gradient is not null)
            mesh.Colors = Colours(c, s, gradient);
        mesh.Triangles = triangles;
        return mesh;
    }

    /// <summary>Section 0 white; later sections blend along the gradient; no colours: all white.</summary>
    public static Color[] Colours(int c, int s, Color[] gradient)
    {
        var colours = new Color[c * s];
        for (int i = 0; i < s; i++)
        {
            var col = Color.White;
            if (i > 0 && gradient.Length > 0)
            {
                float f = s > 1 ? (float)i / (s - 1) * (gradient.Length - 1) : 0;
                int lo = (int)MathF.Floor(f), hi = Math.Min((int)MathF.Ceiling(f), gradient.Length - 1);
                col = Color.Lerp(gradient[lo], gradient[hi], f - lo);
            }
            for (int j = 0; j < c; j++)
                colours[j + i * c] = col;
        }
        return colours;
    }

    /// <summary>
    /// Spreads n ≥ 2 sections over s mesh sections: d = s div (n − 1); mesh section i lies between
    /// sections k and k + 1 (k = min(i div d, n − 2)); the last pair stretches over what remains.
    /// </summary>
    public static void Layout(TrailSections sections, int s, int c, Matrix4x4 worldToLocal, Vector3[] vertices)
    {
        int n = sections.Count;
        int d = Math.Max(1, s / (n - 1));
        for (int i = 0; i < s; i++)
        {
            int h = i / d;
            int k = Math.Min(h, n - 2);
            float t = k == n - 2 ? (float)(i - k * d) / (s - d * (n - 2)) : (float)(i - h * d) / d;
            t = Math.Clamp(t, 0f, 1f);
            var a = sections[k];
            var b = sections[k + 1];
            for (int j = 0; j < c; j++)
                vertices[j + i * c] = Vector3.Transform(Vector3.Lerp(a[j], b[j], t), worldToLocal);
        }
    }
}
