using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Physics;

namespace Ardent.Client.SceneHelpers;

/// <summary>
/// Damage in a sphere, a box or a wedge: breakable props in it break, loose bodies are pushed away
/// from the centre. One query affects at most <see cref="MaxColliders"/> colliders.
/// </summary>
public static class Destruction
{
    public const int LayerMask = 1 << SceneLayers.Breakable;
    public const int MaxColliders = 16;

    // Scratch for one query on the runtime's thread; runtimes never share a thread.
    [ThreadStatic] private static Collider[]? _buffer;

    private static Collider[] Buffer => _buffer ??= new Collider[MaxColliders];

    public static void ApplyDamage(Vector3 center, float radius, float force)
    {
        int n = PhysicsWorld.Current.OverlapSphere(center, radius, Buffer, LayerMask);
        Apply(center, force, n, wedge: null);
    }

    /// <summary>A box with half extents (x / 2, y, z / 2): the height is not halved.</summary>
    public static void ApplyDamage(Vector3 center, Quaternion rotation, float x, float y, float z, float force)
    {
        var half = BoxHalfExtents(x, y, z);
        int n = PhysicsWorld.Current.OverlapBox(center, half, rotation, Buffer, LayerMask);
        Apply(center, force, n, wedge: null);
    }

    /// <summary>A wedge of <paramref name="angle"/> degrees centred on the forward direction of <paramref name="rotation"/>.</summary>
    public static void ApplyDamage(Vector3 center, Quaternion rotation, float radius, float angle, float force)
    {
        int n = PhysicsWorld.Current.OverlapSphere(center, radius, Buffer, LayerMask);
        Apply(center, force, n, WedgePlanes(center, rotation, angle));
    }

    public static Vector3 BoxHalfExtents(float x, float y, float z) => new(x / 2, y, z / 2);

    /// <summary>The two vertical planes bounding a wedge, normals facing inwards.</summary>
    public static (Plane Left, Plane Right) WedgePlanes(Vector3 center, Quaternion rotation, float angle)
    {
        var forward = Vector3.Transform(MathX.Forward, rotation);
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : MathX.Forward;
        float half = angle * 0.5f * MathF.PI / 180f;
        float quarter = MathF.PI / 2;
        // The edge turned by -angle/2 has the wedge on its right, the edge turned by +angle/2 on its left.
        var nLeft = Turn(forward, -half + quarter);
        var nRight = Turn(forward, half - quarter);
        return (new Plane(nLeft, -Vector3.Dot(nLeft, center)), new Plane(nRight, -Vector3.Dot(nRight, center)));
    }

    /// <summary>True when some part of the box lies on the inner side of both planes.</summary>
    public static bool ReachesInto(Bounds box, (Plane Left, Plane Right) wedge) =>
        Reaches(box, wedge.Left) && Reaches(box, wedge.Right);

    private static bool Reaches(Bounds box, Plane p)
    {
        var n = p.Normal;
        float r = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + p.D + r >= 0;
    }

    private static Vector3 Turn(Vector3 v, float radians) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(MathX.Up, radians));

    private static void Apply(Vector3 center, float force, int count, (Plane, Plane)? wedge)
    {
        var buffer = Buffer;
        for (int i = 0; i < count; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (!EngineObject.IsAlive(c))
                continue;
            if (wedge is { } w && !ReachesInto(c.Bounds, w))
                continue;
            if (c.SceneObject.GetComponent<Destructable>() is { } prop)
                prop.ApplyDamage(force, center, 10f);
            else if (c.AttachedBody is { } body)
            {
                var away = body.Transform.Position - center;
                away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
                body.AddForce(force * away, ForceMode.Force);
            }
        }
    }
}
