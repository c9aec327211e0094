using Ardent.Engine;
using Ardent.Engine.Physics;

namespace Ardent.Client.SceneHelpers;

/// <summary>A breaker volume placed in a scene: a breakable prop touching it breaks, every time it enters.</summary>
public sealed class Destructor : Behaviour, ITriggerHandler
{
    public float explosionForce = 100f;
    public float explosionRadius = 1f;

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<PhysicsBody>() is { } body)
            body.IsKinematic = true;
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Destructable>() is { } prop)
            prop.ApplyDamage(explosionForce, Transform.Position, explosionRadius);
    }

    void ITriggerHandler.OnTriggerExit(Collider other) { }
}
