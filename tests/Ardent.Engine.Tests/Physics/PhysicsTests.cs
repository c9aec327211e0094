/*
 * Checks ray, line and sphere casts, overlap queries, triggers and body motion on small scenes
 * whose answers can be worked out by hand. Casts and overlaps are asked of World straight after
 * the colliders are placed, without stepping a frame. Trigger and motion tests do need _t.Frames,
 * mostly in steps of 0.02 seconds, before they look at positions or at the events gathered by
 * TriggerLog. Box builds the box shapes, and the TestRuntime in _t is new for every test.
 */
using System.Numerics;
using Ardent.Engine.Physics;

namespace Ardent.Engine.Tests.Physics;

public class PhysicsTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Read through a property so each use gets the world that is current at that moment.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>
    /// The position is the centre and size the full edge length: size 2 at x = 5 spans 4 to 6.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void Ray_and_line_casts_hit_known_geometry()
    {
        var near = Box("near", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        var far = Box("far", new Vector3(10, 0, 0), new Vector3(2, 2, 2), layer: 8);
        // The ray meets the near face of the first box at x = 4, so the distance is 4 and the
        // normal points back along -X.
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(4, 0, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);

        var all = new List<RaycastHit>();
        // A mask of -1 has every bit set, so no layer is filtered out; the hits are expected
        // nearest first.
        Assert.Equal(2, World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100, -1, all));
        Assert.Equal([near, far], all.Select(h => h.Collider));
        // Only bit 8 is set, so the nearer box on layer 0 is passed over.
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100, 1 << 8));
        Assert.Same(far, hit.Collider);
        // The face is at distance 4, just beyond 3.9. The miss must also clear the hit left by the
        // previous cast.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 3.9f));
        Assert.Null(hit.Collider);
        Assert.False(World.Raycast(Vector3.Zero, -Vector3.UnitX, out _, 100));

        // A line cast is limited by its end point: 3.5 stops short of the face at 4, while 6
        // passes it.
        Assert.False(World.Linecast(Vector3.Zero, new Vector3(3.5f, 0, 0), out _));
        Assert.True(World.Linecast(new Vector3(0, 0.5f, 0), new Vector3(6, 0.5f, 0), out hit));
        Assert.Equal(new Vector3(4, 0.5f, 0), hit.Point);
    }

    [Fact]
    public void Sphere_casts_stop_a_radius_short_and_skip_what_they_start_in()
    {
        var wall = Box("wall", new Vector3(5, 0, 0), new Vector3(2, 10, 10));
        // The cast begins inside this box, which must therefore not be counted among the hits.
        Box("start", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var hits = new List<RaycastHit>();
        Assert.Equal(1, World.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, 20, -1, hits));
        Assert.Same(wall, hits[0].Collider);
        // The distance is how far the centre travels: face at 4 minus radius 0.5. The contact
        // point lies on the face itself, at x = 4.
        Assert.Equal(3.5f, hits[0].Distance, 2);
        Assert.Equal(4f, hits[0].Point.X, 2);
        // The centre would have to travel 3.5 to touch the wall, so 3 is not enough.
        Assert.False(World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 3f));
    }

    [Fact]
    public void Triggers_report_entering_and_leaving()
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        zone.GetComponent<SphereCollider>()!.Radius = 1;
        var log = zone.AddComponent<TriggerLog>();
        var visitor = Box("visitor", new Vector3(5, 0, 0), Vector3.One);
        var visitorLog = visitor.SceneObject.AddComponent<TriggerLog>();
        // Sits in the middle of the zone from the start, so only the ignored layer pair keeps it
        // out of the log.
        var ignored = Box("ignored", new Vector3(0, 0, 0), Vector3.One, layer: 9);
        World.IgnoreLayerCollision(0, 9);

        _t.Frames(1, 0.02);
        Assert.Empty(log.Events);
        // The unit box now spans x from 0 to 1, well inside the zone's radius of 1.
        visitor.Transform.Position = new Vector3(0.5f, 0, 0);
        _t.Frames(1, 0.02);
        Assert.Equal(["enter visitor"], log.Events);
        Assert.Equal(["enter zone"], visitorLog.Events);
        // Staying inside must not report entering again.
        _t.Frames(3, 0.02);
        Assert.Single(log.Events);
        visitor.Transform.Position = new Vector3(5, 0, 0);
        _t.Frames(1, 0.02);
        Assert.Equal(["enter visitor", "exit visitor"], log.Events);
        Assert.DoesNotContain(log.Events, e => e.Contains(ignored.Name));
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_with_falloff()
    {
        // Without gravity, velocity and position change only through the explosion.
        World.Gravity = Vector3.Zero;
        PhysicsBody Ball(Vector3 at)
        {
            var o = new SceneObject("ball");
            o.Transform.Position = at;
            o.AddComponent<SphereCollider>().Radius = 0.25f;
            var b = o.AddComponent<PhysicsBody>();
            b.AngularDrag = 0;
            return b;
        }
        var a = Ball(new Vector3(2, 0, 0));
        var b = Ball(new Vector3(0, 0, 6));
        var outside = Ball(new Vector3(0, 20, 0));
        // The third ball is 20 away, outside the blast radius of 10, and must get no push at all.
        foreach (var body in new[] { a, b, outside })
            body.AddExplosionForce(10, Vector3.Zero, 10, 0, ForceMode.Impulse);
        Assert.Equal(8f, a.Velocity.X, 3);  // 10 x (1 - 2/10)
        Assert.Equal(4f, b.Velocity.Z, 3);  // 10 x (1 - 6/10)
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // Five steps make 0.1 seconds: 8 x 0.1 takes the first ball to about 2.8 and 4 x 0.1 the
        // second to about 6.4. The limits below leave room for drag.
        _t.Frames(5, 0.02);
        Assert.True(a.Transform.Position.X > 2.5f);
        Assert.True(b.Transform.Position.Z > 6.2f);
        Assert.Equal(20f, outside.Transform.Position.Y, 4);
    }

    [Fact]
    public void Gravity_moves_dynamic_bodies_only()
    {
        var dyn = new SceneObject("dyn");
        dyn.AddComponent<SphereCollider>();
        dyn.AddComponent<PhysicsBody>();
        var kin = new SceneObject("kin");
        kin.AddComponent<SphereCollider>();
        kin.AddComponent<PhysicsBody>().IsKinematic = true;
        kin.Transform.Position = new Vector3(10, 0, 0);
        // 25 x 0.02 is 0.5 seconds, a fall of roughly 1.2; the range allows for the integration
        // method and drag.
        _t.Frames(25, 0.02);
        Assert.InRange(dyn.Transform.Position.Y, -1.6f, -0.9f); // about g t^2 / 2 after half a second
        Assert.Equal(0f, kin.Transform.Position.Y);
    }

    [Fact]
    public void Overlap_queries_fill_a_bounded_buffer_under_a_layer_mask()
    {
        // Five boxes match the mask but the buffer holds three, so the query must stop at its
        // length and return 3.
        for (int i = 0; i < 5; i++)
            Box("b" + i, new Vector3(i * 0.1f, 0, 0), Vector3.One, layer: 15);
        // Overlaps the same sphere on layer 0, so a query that ignored the mask could put it in
        // the buffer.
        Box("other", Vector3.Zero, Vector3.One);
        var buffer = new Collider[3];
        Assert.Equal(3, World.OverlapSphere(Vector3.Zero, 1, buffer, 1 << 15));
        Assert.All(buffer, c => Assert.Equal(15, c.SceneObject.Layer));
        Assert.Equal(0, World.OverlapBox(new Vector3(0, 5, 0), new Vector3(1, 1, 1), Quaternion.Identity, buffer));
        // The size argument counts as half extents: 1.2 - 1 = 0.2 reaches below the box tops at
        // 0.5. Read as a full size, the volume would start at 0.7 and find nothing.
        Assert.Equal(3, World.OverlapBox(new Vector3(0, 1.2f, 0), new Vector3(1, 1, 1), Quaternion.Identity, buffer));
    }

    [Fact]
    public void Mesh_colliders_are_hit_by_rays()
    {
        var o = new SceneObject("ground");
        // The object's offset must apply to the mesh: from y = 3 down to the ground at -1 is 4.
        o.Transform.Position = new Vector3(0, -1, 0);
        o.AddComponent<MeshCollider>().SetMesh(
            [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], [0, 2, 1, 0, 3, 2]);
        Assert.True(World.Raycast(new Vector3(1, 3, 1), -Vector3.UnitY, out var hit, 10));
        Assert.Equal(4f, hit.Distance, 3);
        // Either direction of the normal is accepted, so the test doesn't depend on triangle
        // winding.
        Assert.Equal(1f, MathF.Abs(hit.Normal.Y), 3);
        // Indices 1 and 2 point past the single vertex and must be rejected when the mesh is set.
        Assert.Throws<ArgumentException>(() => o.GetComponent<MeshCollider>()!.SetMesh([Vector3.Zero], [0, 1, 2]));
    }

    /// <summary>
    /// Records events in arrival order with the other object's name, so tests can check both the
    /// sequence and the partner.
    /// </summary>
    private sealed class TriggerLog : Behaviour, ITriggerHandler
    {
        public readonly List<string> Events = new();

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }
}
