/*
 * Turns lines, trails and particles into camera-facing triangles that are rebuilt on the CPU for
 * the view being drawn. Each renderer's Prepare takes the camera from the view, fills reusable
 * arrays with world-space vertices, hands them to a mesh it owns and returns an identity matrix,
 * or returns false when there is too little to draw. Lines and trails pass their points through a
 * ribbon builder of their own, while particles write one quad each. Trail points and particles
 * change in the update callbacks, so Prepare only reads that state, and a mesh holds the geometry
 * of the last view prepared.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>Builds camera-facing ribbons through points (lines and trails).</summary>
internal sealed class RibbonBuilder
{
    private readonly Mesh _mesh = new("Ribbon");
    private Vector3[] _verts = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _tris = [];

    public RibbonBuilder() => _mesh.MarkDynamic();

    public Mesh Mesh => _mesh;

    /// <summary>
    /// Needs at least two points, in the same space as the camera position; with fewer it returns
    /// false and leaves the mesh as it was. The width and colour functions receive t from 0 to 1 by
    /// point index, not by distance along the ribbon, so unevenly spaced points stretch the
    /// gradient.
    /// </summary>
    public bool Build(ReadOnlySpan<Vector3> points, Func<float, float> width, Func<float, Color> color, Vector3 cameraPosition)
    {
        int n = points.Length;
        if (n < 2)
            return false;
        // The arrays must fit exactly, because they go to the mesh whole and leftover entries
        // would be drawn. Three points give 6 vertices and 12 indices.
        if (_verts.Length != n * 2)
        {
            _verts = new Vector3[n * 2];
            _colors = new Color[n * 2];
            _uvs = new Vector2[n * 2];
            _tris = new int[(n - 1) * 6];
        }
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            var p = points[i];
            // Inner points use the direction between both neighbours, so adjoining segments share
            // one edge and bend without a gap; the two ends have a single neighbour to go by. The
            // length does not matter, since only the cross product's direction is kept.
            var tangent = i == 0 ? points[1] - points[0] : i == n - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            var side = Vector3.Cross(tangent, cameraPosition - p);
            // The cross product vanishes when the ribbon runs straight at the camera or
            // neighbouring points coincide. Normalizing it would then give NaN vertices, so a
            // fixed axis stands in.
            side = side.LengthSquared() < 1e-12f ? MathX.Up : Vector3.Normalize(side);
            float half = width(t) * 0.5f;
            _verts[i * 2] = p - side * half;
            _verts[i * 2 + 1] = p + side * half;
            var c = color(t);
            _colors[i * 2] = c;
            _colors[i * 2 + 1] = c;
            _uvs[i * 2] = new Vector2(t, 0);
            _uvs[i * 2 + 1] = new Vector2(t, 1);
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2;
            // Each point owns two vertices, so segment i joins a and a + 1 to a + 2 and a + 3.
            // Segment 1 gives the triangles 2, 3, 5 and 2, 5, 4.
            _tris[i * 6] = a; _tris[i * 6 + 1] = a + 1; _tris[i * 6 + 2] = a + 3;
            _tris[i * 6 + 3] = a; _tris[i * 6 + 4] = a + 3; _tris[i * 6 + 5] = a + 2;
        }
        _mesh.Vertices = _verts;
        _mesh.Colors = _colors;
        _mesh.Uv = _uvs;
        _mesh.SetTriangles(_tris, 0, true);
        return true;
    }
}

/// <summary>A camera-facing line through points (world space by default).</summary>
public sealed class LineRenderer : Renderer
{
    private readonly RibbonBuilder _ribbon = new();
    private Vector3[] _points = [];
    /// <summary>
    /// Scratch buffer behind the span WorldPoints returns; the next call overwrites it, so the span
    /// must not be kept.
    /// </summary>
    private Vector3[] _world = [];

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _points.Length;
        // Growing keeps the existing points and adds new ones at zero; a negative count becomes 0.
        // SetPosition does not grow the array, so set the count first.
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p) => _points[index] = p;

    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>
    /// Cloned so that later changes to the caller's array do not move the line.
    /// </summary>
    public void SetPositions(Vector3[] points) => _points = (Vector3[])points.Clone();

    private ReadOnlySpan<Vector3> WorldPoints()
    {
        // A loop is closed by repeating the first point, and only from three points up. Four
        // points give n = 5, and index 4 wraps to 0 below. With no points n is 0, so the modulo is
        // not reached.
        int n = _points.Length + (Loop && _points.Length > 2 ? 1 : 0);
        if (_world.Length != n)
            _world = new Vector3[n];
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var p = _points[i % _points.Length];
            _world[i] = UseWorldSpace ? p : Vector3.Transform(p, m);
        }
        return _world;
    }

    public override Bounds Bounds
    {
        get
        {
            var pts = WorldPoints();
            if (pts.Length == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(pts[0], Vector3.Zero);
            foreach (var p in pts) b.Encapsulate(p);
            // The points are only the centre line, so the box is padded for the ribbon's width.
            b.Expand(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }

    internal override bool Prepare(RenderView view, out Mesh mesh, out Matrix4x4 matrix)
    {
        mesh = _ribbon.Mesh;
        // The points are already in world space, so an object matrix here would transform them
        // twice. Widths are therefore world units, unaffected by the object's scale.
        matrix = Matrix4x4.Identity;
        return _ribbon.Build(WorldPoints(), t => StartWidth + (EndWidth - StartWidth) * t, t => Color.Lerp(StartColor, EndColor, t), view.Position);
    }
}

/// <summary>A ribbon that follows its object, each point fading out after <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly RibbonBuilder _ribbon = new();
    /// <summary>
    /// Oldest first, with the game time each point was added; expiry relies on this order and looks
    /// only at the front.
    /// </summary>
    private readonly List<(Vector3 P, double At)> _points = new();
    private Vector3[] _scratch = [];

    public float Time { get; set; } = 1f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public bool Emitting { get; set; } = true;

    public int PositionCount => _points.Count;

    public void Clear() => _points.Clear();

    protected override void OnLateUpdate()
    {
        double now = Engine.Time.GameTime;
        // Runs before the Emitting check, so a trail that has stopped emitting still shrinks away.
        while (_points.Count > 0 && now - _points[0].At > Time)
            _points.RemoveAt(0);
        if (!Emitting)
            return;
        var p = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].P, p) >= MinVertexDistance)
            _points.Add((p, now));
        else
            _points[^1] = (p, _points[^1].At);
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            foreach (var (p, _) in _points) b.Encapsulate(p);
            b.Expand(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }

    internal override bool Prepare(RenderView view, out Mesh mesh, out Matrix4x4 matrix)
    {
        mesh = _ribbon.Mesh;
        matrix = Matrix4x4.Identity;
        int n = _points.Count;
        // Build treats the whole array as points, so its length must match the count exactly.
        if (_scratch.Length != n)
            _scratch = new Vector3[n];
        // Newest first, so that the start width and colour sit at the object.
        for (int i = 0; i < n; i++)
            _scratch[i] = _points[n - 1 - i].P;
        return _ribbon.Build(_scratch, t => StartWidth + (EndWidth - StartWidth) * t, t => Color.Lerp(StartColor, EndColor, t), view.Position);
    }
}

public enum ParticleShape { Cone, Sphere, Box }

/// <summary>
/// Billboard particles: emission per second and bursts, lifetime, speed, size and colour over
/// lifetime, cone, sphere and box shapes; play, pause and stop. While paused nothing moves.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>
    /// Size and Color are copied at spawn, so later changes to the start values reach new particles
    /// only. Position and Velocity are in world or object space according to WorldSpace, which is
    /// read at spawn and again when drawing, so keep it steady while particles live.
    /// </summary>
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    /// <summary>
    /// Only the first _count entries are live, and their order changes as particles die.
    /// </summary>
    private Particle[] _particles = new Particle[64];
    private int _count;
    /// <summary>
    /// The fraction of a particle still owed from earlier frames.
    /// </summary>
    private float _emitCarry;
    /// <summary>
    /// The fixed seed makes each system repeat the same sequence for the same order of spawns.
    /// </summary>
    private readonly Random _random = new(1234);
    private readonly Mesh _mesh = new("Particles");
    private Vector3[] _verts = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _tris = [];

    public ParticleSystem() => _mesh.MarkDynamic();

    public float EmissionRate { get; set; } = 10;
    public float StartLifetime { get; set; } = 5;
    public float StartSpeed { get; set; } = 5;
    public float StartSize { get; set; } = 1;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Size multiplier at the end of a particle's life (1 at its start).</summary>
    public float EndSizeMultiplier { get; set; } = 1;
    public Color EndColor { get; set; } = Color.White;
    public bool ColorOverLifetime { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25;
    public float Radius { get; set; } = 1;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>
    /// Checked only when spawning; lowering it does not remove live particles.
    /// </summary>
    public int MaxParticles { get; set; } = 1000;
    public bool PlayOnStart { get; set; }
    public bool WorldSpace { get; set; } = true;
    public Vector3 Gravity { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public int ParticleCount => _count;

    protected override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    /// <summary>
    /// Also resumes after Pause, keeping the live particles. The default material is made only when
    /// none is assigned.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
        if (SharedMaterial is null)
            SharedMaterial = new Material(Shader.Find("Ardent/Particles")!);
    }

    public void Pause()
    {
        if (IsPlaying)
            IsPaused = true;
    }

    /// <summary>Stops emitting and clears the particles.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _count = 0;
        _emitCarry = 0;
    }

    /// <summary>
    /// Leaves the playing state and the owed fraction alone, so emission carries on.
    /// </summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Works even when stopped or paused, though such particles do not move or age until playing.
    /// Whatever exceeds MaxParticles is dropped.
    /// </summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++)
            Spawn();
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || IsPaused)
            return;
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and stepping i back lets it be updated
                // this frame too. If slot 2 of 5 dies, particle 4 moves there and slot 2 is
                // visited again.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        _emitCarry += EmissionRate * dt;
        // At rate 10 and a step of 0.25 s the carry gains 2.5: two particles spawn and 0.5 stays.
        // The carry is spent even at the limit, so no backlog bursts out once room appears.
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            if (_count < MaxParticles)
                Spawn();
        }
    }

    private float Rand() => (float)_random.NextDouble();

    /// <summary>
    /// Picks a position and direction in object space, then converts both if WorldSpace is set. It
    /// does not check MaxParticles; callers must.
    /// </summary>
    private void Spawn()
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var d = new Vector3(Rand() * 2 - 1, Rand() * 2 - 1, Rand() * 2 - 1);
                    dir = d.LengthSquared() < 1e-6f ? MathX.Up : Vector3.Normalize(d);
                    // The start lies along the direction of travel, so particles move outwards.
                    // The plain random factor crowds them towards the centre.
                    pos = dir * Radius * Rand();
                    break;
                }
            case ParticleShape.Box:
                pos = new Vector3((Rand() - 0.5f) * BoxSize.X, (Rand() - 0.5f) * BoxSize.Y, (Rand() - 0.5f) * BoxSize.Z);
                dir = MathX.Forward;
                break;
            default:
                {
                    // The square root spreads points evenly over the disc; without it they would
                    // bunch at the centre.
                    float a = Rand() * MathF.PI * 2, r = MathF.Sqrt(Rand());
                    float spread = MathF.Tan(ConeAngle * MathX.Deg2Rad);
                    pos = new Vector3(MathF.Cos(a) * r * Radius, MathF.Sin(a) * r * Radius, 0);
                    // The tilt grows with r: the centre goes straight along +Z, and the rim leans
                    // by ConeAngle, which is thus measured from the axis.
                    dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * r * spread, MathF.Sin(a) * r * spread, 1));
                    break;
                }
        }
        if (WorldSpace)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        if (_count == _particles.Length)
            Array.Resize(ref _particles, _count * 2);
        // The floor on Lifetime keeps Age / Lifetime finite when StartLifetime is zero or
        // negative.
        _particles[_count++] = new Particle { Position = pos, Velocity = dir * StartSpeed, Lifetime = MathF.Max(1e-3f, StartLifetime), Size = StartSize, Color = StartColor };
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < _count; i++)
                b.Encapsulate(WorldSpace ? _particles[i].Position : Vector3.Transform(_particles[i].Position, m));
            b.Expand(StartSize * MathF.Max(1, EndSizeMultiplier));
            return b;
        }
    }

    internal override bool Prepare(RenderView view, out Mesh mesh, out Matrix4x4 matrix)
    {
        mesh = _mesh;
        matrix = Matrix4x4.Identity;
        if (_count == 0)
            return false;
        // Capacity only grows, and covers at least 16 quads, so changing counts rarely reallocate.
        // Twenty particles need 80 vertices and 120 indices.
        if (_verts.Length < _count * 4)
        {
            int cap = Math.Max(_count, 16) * 4;
            _verts = new Vector3[cap];
            _colors = new Color[cap];
            _uvs = new Vector2[cap];
            _tris = new int[cap / 4 * 6];
        }
        var c2w = view.CameraToWorld;
        // TransformNormal ignores the camera's translation, leaving its axes in world space;
        // normalizing removes any scale.
        var right = Vector3.Normalize(Vector3.TransformNormal(MathX.Right, c2w));
        var up = Vector3.Normalize(Vector3.TransformNormal(MathX.Up, c2w));
        var local = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            // Half the edge length, as corners are offset from the centre. Size 2 with end
            // multiplier 3 at t = 0.5 gives 2 * 2 * 0.5 = 2, a quad 4 wide.
            float size = p.Size * (1 + (EndSizeMultiplier - 1) * t) * 0.5f;
            var color = ColorOverLifetime ? Color.Lerp(p.Color, EndColor, t) : p.Color;
            var c = WorldSpace ? p.Position : Vector3.Transform(p.Position, local);
            int v = i * 4;
            _verts[v] = c + (-right - up) * size;
            _verts[v + 1] = c + (-right + up) * size;
            _verts[v + 2] = c + (right + up) * size;
            _verts[v + 3] = c + (right - up) * size;
            _uvs[v] = new Vector2(0, 0); _uvs[v + 1] = new Vector2(0, 1); _uvs[v + 2] = new Vector2(1, 1); _uvs[v + 3] = new Vector2(1, 0);
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
            int k = i * 6;
            _tris[k] = v; _tris[k + 1] = v + 1; _tris[k + 2] = v + 2; _tris[k + 3] = v; _tris[k + 4] = v + 2; _tris[k + 5] = v + 3;
        }
        // Unused tail slots draw nothing: collapse them onto vertex 0.
        for (int k = _count * 6; k < _tris.Length; k++)
            _tris[k] = 0;
        _mesh.Vertices = _verts;
        _mesh.Colors = _colors;
        _mesh.Uv = _uvs;
        _mesh.SetTriangles(_tris, 0, false);
        // Taken from the live particles, because _verts can still hold corners of dead ones past
        // the live count.
        _mesh.Bounds = Bounds;
        return true;
    }
}
