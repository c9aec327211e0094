using Ardent.Engine;
using Ardent.Engine.Physics;
using Ardent.Client.Common;

namespace Ardent.Client.SceneHelpers;

/// <summary>A trigger volume made by the scripts: reports objects carrying a <see cref="TablePhysical"/> entering and leaving.</summary>
public sealed class TableTrigger : Behaviour, ITriggerHandler
{
    private SphereCollider? _sphere;
    private BoxCollider? _box;
    private bool _isDestroy;

    public EventUtils.EventPhysical EnterEvent { get; set; } = static _ => { };

    public EventUtils.EventPhysical ExitEvent { get; set; } = static _ => { };

    /// <summary>Makes or resizes a sphere trigger; a trigger keeps its first shape, so this does nothing on a box.</summary>
    public float Radius
    {
        set
        {
            if (_box is not null)
                return;
            if (_sphere is null)
            {
                _sphere = SceneObject.AddComponent<SphereCollider>();
                _sphere.IsTrigger = true;
                AddBody();
            }
            _sphere.Radius = value;
        }
    }

    public void Rect(float x, float y, float z)
    {
        if (_sphere is not null)
            return;
        if (_box is null)
        {
            _box = SceneObject.AddComponent<BoxCollider>();
            _box.IsTrigger = true;
            AddBody();
        }
        _box.Size = new System.Numerics.Vector3(x, y, z);
    }

    /// <summary>The trigger goes at the next physics step.</summary>
    public void Destroy() => _isDestroy = true;

    public bool IsDestroy => _isDestroy;

    protected override void OnCreated() => SceneObject.Layer = SceneLayers.Trigger;

    protected override void OnFixedUpdate()
    {
        if (_isDestroy)
            EngineObject.Destroy(SceneObject);
    }

    private void AddBody()
    {
        var body = SceneObject.GetComponent<PhysicsBody>() ?? SceneObject.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.IsKinematic = false;
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<TablePhysical>() is { } record)
            EnterEvent?.Invoke(record);
    }

    void ITriggerHandler.OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<TablePhysical>() is { } record)
            ExitEvent?.Invoke(record);
    }
}
