using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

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
        for (int i = 0; i < lods.Count; i++)
            lods[i].Cull(cameraPos);
        var groups = LODGroups;
        for (int i = 0; i < groups.Count; i++)
            groups[i].Cull(cameraPos);
        lastCameraPos = cameraPos;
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
    }

    /// <summary>At exactly the distance the object stays visible; the renderer is touched only when visibility flips.</summary>
    public virtual void Cull(Vector3 cameraPos)
    {
        bool inRange = Vector3.DistanceSquared(cameraPos, position) <= sqrDistance;
        if (inRange == isVisible)
            return;
        isVisible = inRange;
        if (renderer is not null)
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
