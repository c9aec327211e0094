/*
 * Draws a self-contained animated picture through the overlay, with no scene content beyond one
 * object. OnUpdate counts frames and turns that object; OnOverlay reads the resulting rotation and
 * frame rate and repaints everything from the current screen size, back to front. The object's
 * transform is thus the only animation state.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.App;

/// <summary>The app's own first scene, shown until the launcher takes over.</summary>
public sealed class FirstScene : Behaviour
{
    private double _fpsWindowStart;
    private int _fpsFrames;
    private float _fps;
    /// <summary>
    /// Refilled on every repaint, which spares an allocation per frame.
    /// </summary>
    private readonly Vertex2D[] _diamond = new Vertex2D[4];
    /// <summary>
    /// Two triangles that share the diagonal from corner 0 (top) to corner 2 (bottom).
    /// </summary>
    private static readonly int[] DiamondIndices = [0, 1, 2, 0, 2, 3];

    public static void Build(EngineRuntime runtime)
    {
        runtime.TargetFrameRate = 60;
        var root = new SceneObject("FirstScene");
        root.AddComponent<FirstScene>();
    }

    protected override void OnUpdate()
    {
        _fpsFrames++;
        double now = Time.RealTimeSinceStartup;
        // The rate is averaged over at least half a second to keep the number readable: 30 frames
        // in 0.5 s give 60.
        if (now - _fpsWindowStart >= 0.5)
        {
            _fps = (float)(_fpsFrames / (now - _fpsWindowStart));
            _fpsFrames = 0;
            _fpsWindowStart = now;
        }
        // Scaled by the frame's duration, so a full turn takes 8 seconds at any frame rate.
        Transform.Rotate(new Vector3(0, 0, 1), 45f * Time.DeltaTime);
    }

    protected override void OnOverlay(OverlayPainter p)
    {
        int w = Screen.Width, h = Screen.Height;
        // A vertical gradient in bands: dusk blue to ember.
        const int bands = 48;
        var top = Color.FromBytes(18, 24, 48);
        var bottom = Color.FromBytes(92, 40, 36);
        for (int i = 0; i < bands; i++)
        {
            float y0 = h * i / (float)bands;
            float y1 = h * (i + 1) / (float)bands;
            // Each band is one pixel taller than its share, so the next overlaps it and rounding
            // leaves no gap. Dividing by bands - 1 makes the last band (47 / 47) exactly the
            // bottom colour.
            p.DrawRect(new Rect(0, y0, w, y1 - y0 + 1), Color.Lerp(top, bottom, i / (bands - 1f)));
        }

        // An ember that turns with the object's rotation.
        float angle = MathX.ToEuler(Transform.Rotation).Z * MathX.Deg2Rad;
        var centre = new Vector2(w * 0.5f, h * 0.42f);
        for (int i = 0; i < 12; i++)
        {
            // Twelve squares stand 30 degrees apart, growing from 6 to 16 pixels and reddening
            // with the index; that unevenness is what makes the turning visible.
            float a = angle + i * MathF.PI / 6f;
            var pos = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (h * 0.12f);
            float size = 6f + 10f * (i / 11f);
            p.DrawRect(new Rect(pos.X - size / 2, pos.Y - size / 2, size, size), Color.Lerp(Color.FromBytes(255, 190, 90), Color.FromBytes(255, 90, 40), i / 11f));
        }

        // A flame-coloured diamond in the ring, drawn as interface triangles.
        float r = h * 0.06f;
        // Corners run top, right, bottom, left, as DiamondIndices expects. Y grows downwards, so
        // the negative offset is the top.
        _diamond[0] = new Vertex2D(centre + new Vector2(0, -r * 1.4f), Vector2.Zero, Color.FromBytes(255, 220, 120));
        _diamond[1] = new Vertex2D(centre + new Vector2(r, 0), Vector2.Zero, Color.FromBytes(255, 120, 50));
        _diamond[2] = new Vertex2D(centre + new Vector2(0, r * 1.4f), Vector2.Zero, Color.FromBytes(180, 40, 30));
        _diamond[3] = new Vertex2D(centre + new Vector2(-r, 0), Vector2.Zero, Color.FromBytes(255, 120, 50));
        p.DrawTriangles(TextureHandle.White, _diamond, DiamondIndices);

        DrawCentred(p, "ARDENT", h * 0.62f, h * 0.09f, Color.FromBytes(250, 236, 210));
        DrawCentred(p, "client shell", h * 0.62f + h * 0.1f, h * 0.035f, Color.FromBytes(220, 200, 180, 200));
        p.DrawText($"{_fps:0} fps  frame {Time.FrameCount}", new Vector2(12, h - 28), 18, Color.FromBytes(200, 200, 200, 180));
    }

    private static void DrawCentred(OverlayPainter p, string text, float y, float size, Color color)
    {
        var extent = p.MeasureText(text, size);
        // Only x is centred, from the measured width: text 300 wide on a 1280 screen starts at
        // 490. The given y is passed on unchanged.
        p.DrawText(text, new Vector2((Screen.Width - extent.X) * 0.5f, y), size, color);
    }
}
