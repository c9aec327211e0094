using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    /// <summary>Counts LOD starts: a culler refreshes its copy of positions and distances when it changes.</summary>
    public int LodStarts;
}

/// <summary>
/// Tests its registered LOD components each time its camera has moved at least one unit, just
/// before the camera culls the scene. Sits on the camera's object.
/// </summary>
public sealed class DistanceCuller : Behaviour, ICameraListener
{
    public List<DistanceLOD> LODs = new();
    public List<DistanceLODGroup> LODGroups = new();
    public Transform? cameraTransform;
    public Vector3 lastCameraPos;

    // The LODs' positions, squared distances and visibility side by side, so that a pass reads
    // three arrays in order and visits a LOD only when it flips. Refreshed when LODs are added
    // or start (they take their position when they start and are assumed not to move).
    private Vector3[] _positions = [];
    private float[] _sqrDistances = [];
    private bool[] _visible = [];
    private int _cachedCount = -1;
    private int _cachedStarts = -1;
    private QualityContext? _context;

    protected override void OnCreated() => _context = QualityContext.Current;

    protected override void OnStart() => cameraTransform = GetComponent<Camera>()?.Transform;

    public void AddLOD(DistanceLOD lod) => LODs.Add(lod);

    public void AddLOD(DistanceLOD[] lods) => LODs.AddRange(lods);

    public void AddLODGroups(DistanceLODGroup lodGroup) => LODGroups.Add(lodGroup);

    public void AddLODGroups(DistanceLODGroup[] lodGroups) => LODGroups.AddRange(lodGroups);

    void ICameraListener.OnPreCull(Camera camera)
    {
        if (cameraTransform is null)
            return;
        Pass(cameraTransform.Position);
    }

    /// <summary>One test of every LOD for a camera at <paramref name="cameraPos"/>, unless it moved less than a unit since the last.</summary>
    internal void Pass(Vector3 cameraPos)
    {
        // The position is kept only when a pass runs, so small steps add up.
        if (Vector3.DistanceSquared(cameraPos, lastCameraPos) < 1f)
            return;
        var lods = LODs;
        var context = _context ??= QualityContext.Current;
        if (lods.Count != _cachedCount || context.LodStarts != _cachedStarts)
            Refresh(context);
        var positions = _positions;
        var sqr = _sqrDistances;
        var visible = _visible;
        for (int i = 0; i < positions.Length; i++)
        {
            // The same rule as DistanceLOD.Cull; the LOD itself is visited only when it flips.
            bool inRange = Vector3.DistanceSquared(cameraPos, positions[i]) <= sqr[i];
            if (inRange != visible[i])
            {
                var lod = lods[i];
                lod.Cull(cameraPos);
                visible[i] = lod.isVisible;
            }
        }
        var groups = LODGroups;
        for (int i = 0; i < groups.Count; i++)
            groups[i].Cull(cameraPos);
        lastCameraPos = cameraPos;
    }

    private void Refresh(QualityContext context)
    {
        int n = LODs.Count;
        if (_positions.Length != n)
        {
            _positions = new Vector3[n];
            _sqrDistances = new float[n];
            _visible = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            var lod = LODs[i];
            _positions[i] = lod.position;
            _sqrDistances[i] = lod.sqrDistance;
            _visible[i] = lod.isVisible;
        }
        _cachedCount = n;
        _cachedStarts = context.LodStarts;
    }
}

/// <summary>Draws its object's renderer only within <see cref="distance"/> of the culling camera.</summary>
public class DistanceLOD : Behaviour
{
    public float distance = 100;
    public float sqrDistance;
    public Vector3 position;
    public Renderer? renderer;
    public bool isVisible = true;

    /// <summary>Takes the squared distance, the position (the object is assumed not to move) and the renderer.</summary>
    protected override void OnStart()
    {
        sqrDistance = distance * distance;
        position = Transform.Position;
        renderer = GetComponent<Renderer>();
        QualityContext.Current.LodStarts++;
    }

    /// <summary>At exactly the distance the object stays visible; the renderer is touched only when visibility flips.</summary>
    public virtual void Cull(Vector3 cameraPos)
    {
        bool inRange = Vector3.DistanceSquared(cameraPos, position) <= sqrDistance;
        if (inRange == isVisible)
            return;
        isVisible = inRange;
        if (EngineObject.IsAlive(renderer))
            renderer.Enabled = inRange;
    }
}

/// <summary>Like <see cref="DistanceLOD"/> for every renderer of the active objects under it.</summary>
public class DistanceLODGroup : Behaviour
{
    public float distance = 100;
    public float sqrDistance;
    public Vector3 position;
    public Renderer[] renderers = [];
    public bool isVisible = true;

    protected override void OnStart()
    {
        sqrDistance = distance * distance;
        position = Transform.Position;
        renderers = SceneObject.GetComponentsInChildren<Renderer>();
    }

    public virtual void Cull(Vector3 cameraPos)
    {
        bool inRange = Vector3.DistanceSquared(cameraPos, position) <= sqrDistance;
        if (inRange == isVisible)
            return;
        isVisible = inRange;
        foreach (var r in renderers)
            if (EngineObject.IsAlive(r))
                r.Enabled = inRange;
    }
}

/// <summary>A <see cref="DistanceLOD"/> whose particle system also pauses out of range and plays again within it.</summary>
public class EffectLOD : DistanceLOD
{
    public ParticleSystem? ps;

    protected override void OnStart()
    {
        base.OnStart();
        ps = GetComponent<ParticleSystem>();
    }

    public override void Cull(Vector3 cameraPos)
    {
        bool was = isVisible;
        base.Cull(cameraPos);
        if (was != isVisible && ps is not null)
            Switch(ps, isVisible);
    }

    internal static void Switch(ParticleSystem ps, bool on)
    {
        // Each system alone: child systems follow their own LOD.
        if (on)
            ps.Play();
        else
            ps.Pause();
    }
}

/// <summary>A <see cref="DistanceLODGroup"/> whose particle systems also pause out of range and play again within it.</summary>
public class EffectLODGroup : DistanceLODGroup
{
    public ParticleSystem[] particleSystems = [];

    protected override void OnStart()
    {
        base.OnStart();
        particleSystems = SceneObject.GetComponentsInChildren<ParticleSystem>();
    }

    public override void Cull(Vector3 cameraPos)
    {
        bool was = isVisible;
        base.Cull(cameraPos);
        if (was == isVisible)
            return;
        foreach (var ps in particleSystems)
            if (EngineObject.IsAlive(ps))
                EffectLOD.Switch(ps, isVisible);
    }
}
