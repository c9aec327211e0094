/*
 * Forwards static physics calls to the PhysicsWorld of the current runtime, so callers need no
 * world reference. Casts report a hit through an out parameter, while the list queries gather into
 * a temporary buffer and return a fresh array.
 */
using System.Numerics;

namespace Ardent.Engine.Physics;

/// <summary>
/// The physics queries of the current runtime's world as static calls (what scripts and
/// gameplay code use); the world itself stays per runtime.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each use, not stored, so calls follow a change of the current runtime.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>
    /// -1 has all 32 bits set, so the mask test passes for layers 0 to 31.
    /// </summary>
    public const int AllLayers = -1;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>
    /// The world's hitTriggers stays at its default of false, so rays pass through triggers.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers) =>
        W.Linecast(start, end, out hit, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit>();
        W.RaycastAll(origin, direction, maxDistance, layerMask, hits);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        // The world reports a collider at most once, so a buffer as long as the collider list
        // cannot cut the result short. Triggers are included here, unlike in the casts.
        var buffer = new Collider[Math.Max(16, W.Colliders.Count)];
        int n = W.OverlapSphere(center, radius, buffer, layerMask);
        // Trims the unused tail, so the array holds no null entries.
        return buffer[..n];
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);
}
