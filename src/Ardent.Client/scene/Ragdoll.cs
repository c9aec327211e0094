/*
 * Collects the colliders and bodies below its object once, then flips them between following the
 * animation and moving under physics. ApplyForce switches to physics and pushes the bodies; Stop
 * hands the limbs back to the animation. Every switch goes through EnablePhysics, which prepares
 * the lists first, so callers need not wait for OnStart.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Physics;

namespace Ardent.Client.SceneHelpers;

/// <summary>Switches a character's limbs between animated and physical, and throws them.</summary>
public sealed class Ragdoll : Behaviour
{
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private AnimationPlayer? _animation;
    private bool _started;

    public float force = 10f;
    public float up = 0.5f;

    public bool IsPhysical { get; private set; }

    protected override void OnStart() => Prepare();

    private void Prepare()
    {
        if (_started)
            return;
        // Set before EnablePhysics is called below, because that method calls Prepare again and
        // would otherwise recurse without end.
        _started = true;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c.SceneObject != SceneObject)
                _colliders.Add(c);
        foreach (var b in SceneObject.GetComponentsInChildren<PhysicsBody>(includeInactive: true))
            if (b.SceneObject != SceneObject)
                _bodies.Add(b);
        _animation = SceneObject.GetComponent<AnimationPlayer>();
        EnablePhysics(false);
    }

    public void EnablePhysics(bool enable)
    {
        Prepare();
        IsPhysical = enable;
        foreach (var c in _colliders)
            if (EngineObject.IsAlive(c))
                c.Enabled = enable;
        foreach (var b in _bodies)
            if (EngineObject.IsAlive(b))
                b.IsKinematic = !enable;
        // The animation would pull the limbs back every frame while they fly.
        if (EngineObject.IsAlive(_animation))
            _animation.Enabled = !enable;
    }

    public void ApplyForce(Vector3 direction)
    {
        EnablePhysics(true);
        // The lift is added before scaling: with the defaults, direction (0, 0, 1) becomes (0, 5,
        // 10).
        var push = new Vector3(direction.X, direction.Y + up, direction.Z) * force;
        foreach (var b in _bodies)
            if (EngineObject.IsAlive(b))
                b.AddForce(push, ForceMode.Impulse);
    }

    public void Stop() => EnablePhysics(false);
}
