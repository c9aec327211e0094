using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>
/// A ribbon left behind by points on a weapon. Between two frames the character's animation is
/// wound back and stepped forward in steps of <see cref="STEP"/> seconds, the root moved along,
/// and the weapon points recorded at every step, so the ribbon is smooth at any frame rate.
/// Sections stay in world space, newest first, and are spread over a fixed strip mesh every frame.
/// </summary>
public abstract class WeaponTrailBase : Behaviour
{
    public const float STEP = 0.003f;

    /// <summary>Trail length in seconds of animation; fixes the mesh size when the trail is created.</summary>
    public float _time = 1f;

    public bool IsUpdating { get; protected set; }

    public virtual void SetHostInfo(Transform? rootTr, AnimationPlayer? rootAnim) { }

    protected override void OnEnabled() { }

    protected override void OnDisabled() => EndTrail();

    public virtual void ClearTrail() { }

    public virtual void StartTrail() => IsUpdating = true;

    public virtual void EndTrail() { }
}

/// <summary>The sampling, section store and strip mesh both trail kinds share.</summary>
public abstract class SampledWeaponTrail : WeaponTrailBase
{
    private Transform? _rootTr;
    private AnimationPlayer? _rootAnimation;
    private float _lastAnimStateTime;
    private Vector3 _lastRootEulerAngles, _lastRootPosition;
    private readonly List<AnimationState> _allAnimationStates = new();
    private AnimationState? _lastAnimState;
    protected Mesh? _mesh;
    protected readonly TrailSections _sections = new();
    protected int _vertexCountPerSection;
    protected int _maxSections;
    protected Vector3[] _meshVertices = [];
    protected Transform _tr = null!;
    protected Renderer? _renderer;

    public int SectionCount => _sections.Count;

    public Mesh? TrailMesh => _mesh;

    public Vector3 SectionPoint(int section, int point) => _sections[section][point];

    public override void SetHostInfo(Transform? rootTr, AnimationPlayer? rootAnim)
    {
        _rootTr = rootTr;
        _rootAnimation = rootAnim;
        _allAnimationStates.Clear();
        if (rootAnim is not null)
            _allAnimationStates.AddRange(rootAnim.States);
    }

    protected void BeginRecording()
    {
        IsUpdating = true;
        if (_renderer is not null)
            _renderer.Enabled = true;
        _lastAnimState = null;
    }

    public override void ClearTrail()
    {
        if (_mesh is not null)
        {
            Array.Clear(_meshVertices);
            _mesh.Vertices = _meshVertices;
            _mesh.RecalculateBounds();
        }
        if (_renderer is not null)
            _renderer.Enabled = false;
        _sections.Clear();
    }

    /// <summary>Builds the strip: <paramref name="points"/> per section, <see cref="_maxSections"/> sections; false when too short.</summary>
    protected bool BuildMesh(int points, Color[]? gradient)
    {
        _vertexCountPerSection = points;
        _maxSections = (int)MathF.Floor(_time / STEP);
        if (_time <= 0)
        {
            Enabled = false;
            Log.Error("[ProceduralSimple.Awake] time MUST be bigger than 0!");
            return false;
        }
        _mesh = TrailMeshBuilder.Build(points, _maxSections, gradient);
        _meshVertices = _mesh.Vertices;
        _sections.Reset(points);
        if (SceneObject.GetComponent<MeshFilter>() is { } filter)
            filter.Mesh = _mesh;
        return true;
    }

    protected abstract void Capture();

    /// <summary>Records sections for the animation time advanced since the last frame.</summary>
    protected void Sample()
    {
        if (_rootTr is null || _rootAnimation is null || !EngineObject.IsAlive(_rootTr) || !EngineObject.IsAlive(_rootAnimation))
            return;
        AnimationState? playing = null;
        foreach (var s in _allAnimationStates)
            if (s.Enabled) { playing = s; break; }
        if (playing is null)
            return;
        if (!ReferenceEquals(playing, _lastAnimState))
        {
            _lastAnimStateTime = playing.Time;
            _lastRootPosition = _rootTr.Position;
            _lastRootEulerAngles = _rootTr.EulerAngles;
            _lastAnimState = playing;
        }
        float T = playing.Time;
        var E = _rootTr.EulerAngles;
        var P = _rootTr.Position;
        if (_lastAnimStateTime < T)
        {
            float t0 = _lastAnimStateTime, b = t0;
            // Sections older than the strip holds are trimmed away at once: a long jump of the
            // animation time (a script setting it) starts at the first step that will be kept.
            int steps = (int)MathF.Ceiling((T - t0) / STEP);
            if (steps > _maxSections + 1)
                b = t0 + (steps - _maxSections - 1) * STEP;
            do
            {
                b += STEP;
                playing.Time = b;
                float c = Math.Clamp((b - t0) / (T - t0), 0f, 1f);
                _rootTr.EulerAngles = new Vector3(
                    MathX.LerpAngle(_lastRootEulerAngles.X, E.X, c),
                    MathX.LerpAngle(_lastRootEulerAngles.Y, E.Y, c),
                    MathX.LerpAngle(_lastRootEulerAngles.Z, E.Z, c));
                _rootTr.Position = Vector3.Lerp(_lastRootPosition, P, c);
                _rootAnimation.Sample();
                Capture();
            }
            while (b < T);
        }
        UpdateTrail(trim: true);
        playing.Time = T;
        _lastAnimStateTime = T;
        _rootTr.Position = P;
        _rootTr.EulerAngles = E;
        _lastRootPosition = P;
        _lastRootEulerAngles = E;
    }

    /// <summary>Spreads the sections over the strip, newest at the start, in the trail object's local space.</summary>
    protected void UpdateTrail(bool trim)
    {
        if (_mesh is null)
            return;
        if (trim)
            _sections.TrimTo(_maxSections);
        int n = _sections.Count;
        if (n < 2)
            return;
        TrailMeshBuilder.Layout(_sections, _maxSections, _vertexCountPerSection, _tr.WorldToLocalMatrix, _meshVertices);
        _mesh.Vertices = _meshVertices;
        _mesh.RecalculateBounds();
    }
}
