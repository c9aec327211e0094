/*
 * Sorts a prop's colliders into its own and its pieces', then swaps them on damage: the pieces go
 * live and the prop's own colliders go off. Prepare does the sorting once, whichever of OnStart,
 * Pieces or ApplyDamage comes first.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Physics;
using Ardent.Engine.Rendering;

namespace Ardent.Client.SceneHelpers;

/// <summary>A prop made of pieces: whole (its own colliders as triggers, pieces held still) until damage frees the pieces.</summary>
public sealed class Destructable : Behaviour
{
    private readonly List<Collider> _own = new();
    private readonly List<Collider> _pieces = new();
    private SkinnedMeshRenderer? _skin;
    private bool _started;

    public IReadOnlyList<Collider> Pieces { get { Prepare(); return _pieces; } }

    protected override void OnStart() => Prepare();

    private void Prepare()
    {
        if (_started)
            return;
        _started = true;
        foreach (var c in SceneObject.GetComponents<Collider>())
        {
            c.IsTrigger = true;
            _own.Add(c);
        }
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            // Child triggers and colliders without a body are skipped, so damage neither enables
            // nor pushes them.
            if (c.IsTrigger || c.SceneObject == SceneObject || c.AttachedBody is not { } body)
                continue;
            body.IsKinematic = true;
            c.Enabled = false;
            _pieces.Add(c);
        }
        _skin = SceneObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
    }

    public void ApplyDamage(float force, Vector3 position, float radius)
    {
        Prepare();
        foreach (var piece in _pieces)
        {
            if (!EngineObject.IsAlive(piece))
                continue;
            piece.Enabled = true;
            if (piece.AttachedBody is { } body)
            {
                // Must precede the force, since a kinematic body does not respond to forces.
                body.IsKinematic = false;
                body.AddExplosionForce(force, position, radius);
            }
        }
        // With these off, later Destruction queries no longer find the prop itself; its enabled
        // pieces on the breakable layer are pushed as loose bodies.
        foreach (var c in _own)
            if (EngineObject.IsAlive(c))
                c.Enabled = false;
        if (_skin is not null)
            _skin.UpdateWhenOffscreen = true;
    }
}
