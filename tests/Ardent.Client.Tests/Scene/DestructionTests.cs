/*
 * Covers damage to breakable props and loose bodies, the zones that deal it (sphere, wedge, box,
 * moving), the breaker volume and the ragdoll. Crate and Loose build the targets, and Broken tells
 * whether a prop has let its pieces go. Tests step a frame after building, so that components have
 * set themselves up before damage is dealt. Damage frees pieces within the call itself, but
 * movement shows only after further frames.
 */
using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Physics;

namespace Ardent.Client.Tests.Scene;

public sealed class DestructionTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private void Step(int frames = 1) => _t.Runtime.StepFrames(frames, 1.0 / 30);

    // A crate of two pieces on the breakable layer.
    private static Destructable Crate(Vector3 at)
    {
        var crate = new SceneObject("crate") { Layer = SceneLayers.Breakable };
        crate.Transform.Position = at;
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        for (int i = 0; i < 2; i++)
        {
            var piece = new SceneObject("piece" + i);
            piece.Transform.SetParent(crate.Transform, false);
            piece.Transform.LocalPosition = new Vector3(i - 0.5f, 0, 0);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 1);
            piece.AddComponent<PhysicsBody>().UseGravity = false;
        }
        // Added last, when the collider and the pieces it works on are already in place.
        return crate.AddComponent<Destructable>();
    }

    private static PhysicsBody Loose(Vector3 at)
    {
        var o = new SceneObject("loose") { Layer = SceneLayers.Breakable };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// All is true for an empty list, so this means something only once Pieces has been filled.
    /// </summary>
    private static bool Broken(Destructable d) => d.Pieces.All(p => p.Enabled && p.AttachedBody is { IsKinematic: false });

    [Fact]
    public void A_whole_prop_holds_its_pieces_still_until_damage_frees_them()
    {
        var crate = Crate(Vector3.Zero);
        Step();
        // Crate leaves the box solid, so it is the component that makes it a trigger. The pieces'
        // own colliders stay off until the break.
        Assert.True(crate.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(2, crate.Pieces.Count);
        Assert.All(crate.Pieces, p => Assert.False(p.Enabled));
        Assert.All(crate.Pieces, p => Assert.True(p.AttachedBody!.IsKinematic));

        Destruction.ApplyDamage(new Vector3(0, -2, 0), 5, 50);
        Assert.True(Broken(crate));
        Assert.False(crate.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Step(2);
        Assert.True(crate.Pieces[0].Transform.Position.Y > 0, "pieces fly away from the centre below");

        // A second hit gives a second push to pieces already free.
        float before = crate.Pieces[0].AttachedBody!.Velocity.Length();
        // The pieces have no gravity, so a gain in speed can come only from this second hit. The
        // argument order differs from the static ApplyDamage, which takes the centre first.
        crate.ApplyDamage(200, new Vector3(0, -2, 0), 10);
        Step(2);
        Assert.True(crate.Pieces[0].AttachedBody!.Velocity.Length() > before);
    }

    [Fact]
    public void One_query_affects_at_most_sixteen_colliders()
    {
        // The crates stand from x = 0 to 1.9, all well within the radius of 10, so only the
        // collider limit can spare four of them. Which ones are spared is not checked.
        var crates = Enumerable.Range(0, 20).Select(i => Crate(new Vector3(i * 0.1f, 0, 0))).ToList();
        Step();
        Destruction.ApplyDamage(Vector3.Zero, 10, 10);
        Assert.Equal(Destruction.MaxColliders, crates.Count(Broken));
    }

    [Fact]
    public void A_loose_body_is_pushed_away_from_the_centre_every_frame_it_overlaps()
    {
        var body = Loose(new Vector3(1, 0, 0));
        var zone = new SceneObject("zone").AddComponent<TableDestruction>();
        Step();
        zone.Radius(3, 30);
        Step();
        float v1 = body.Velocity.X;
        Step();
        Assert.True(v1 > 0);
        Assert.True(body.Velocity.X > v1, "the push goes on while the zone lives");
        // Centre and body are at the same height and gravity is off, so the push is purely along
        // X.
        Assert.Equal(0, body.Velocity.Y, 3);

        // Off the breakable layer nothing happens.
        var other = Loose(new Vector3(-1, 0, 0));
        // The zone still lives and this body is 1 from its centre, within the radius of 3, so only
        // the layer keeps it still.
        other.SceneObject.Layer = 0;
        Step(2);
        Assert.Equal(Vector3.Zero, other.Velocity);
        zone.Destroy();
        // Destroying a zone twice must do no harm.
        zone.Destroy();
        Step();
        Assert.True(zone.IsDestroyed);
    }

    /// <summary>
    /// 90 degrees means 45 to either side of +Z. The point (1.2, 1.5) lies about 39 degrees off and
    /// is hit; (2, 0.1) lies about 87 degrees off, too far for its small box to reach in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 90, true)]     // straight ahead
    [InlineData(0, 0, -2, 90, false)]   // straight behind
    [InlineData(2, 0, 0.1, 90, false)]  // to the side, outside a right angle
    [InlineData(1.2, 0, 1.5, 90, true)] // near the edge
    public void A_wedge_treats_only_what_reaches_into_it(float x, float y, float z, float angle, bool hit)
    {
        var planes = Destruction.WedgePlanes(Vector3.Zero, Quaternion.Identity, angle);
        var box = new Bounds(new Vector3(x, y, z), new Vector3(0.2f));
        Assert.Equal(hit, Destruction.ReachesInto(box, planes));
    }

    [Fact]
    public void A_wedge_zone_leaves_what_is_behind_it_and_turns_with_its_object()
    {
        var ahead = Crate(new Vector3(0, 0, 2));
        var behind = Crate(new Vector3(0, 0, -2));
        Step();
        var zone = new SceneObject("zone").AddComponent<TableDestruction>();
        zone.Sector(5, 90, 10);
        // No Step is needed, as Sector deals its first damage when called.
        Assert.True(Broken(ahead));
        Assert.False(Broken(behind));

        var turned = new SceneObject("turned").AddComponent<TableDestruction>();
        // Half a turn about Y makes the wedge face -Z, towards the crate the first zone left
        // whole.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        turned.Sector(5, 90, 10);
        Assert.True(Broken(behind));
    }

    [Fact]
    public void A_box_zone_uses_half_width_and_depth_and_full_height()
    {
        Assert.Equal(new Vector3(1, 4, 3), Destruction.BoxHalfExtents(2, 4, 6));
        // Crates are 1 wide, so this one starts at y = 2.7 and the next at x = 1.7. The zone below
        // reaches 3 up but only 1 sideways. Halving the height would miss the first, and using the
        // full width would hit the second.
        var high = Crate(new Vector3(0, 3.2f, 0));
        var wide = Crate(new Vector3(2.2f, 0, 0));
        Step();
        new SceneObject("zone").AddComponent<TableDestruction>().Rect(2, 3, 2, 10);
        Assert.True(Broken(high));
        Assert.False(Broken(wide));
    }

    [Fact]
    public void A_moving_zone_goes_forward_by_its_distance_and_stops()
    {
        var zone = new SceneObject("zone").AddComponent<TableDestruction>();
        // Speed 3 and distance 1: the way takes a third of a second, and the 30 frames last a full
        // one. The zone must therefore stop by itself, with distance counted down to 0.
        zone.Move(3, 1);
        zone.Radius(0.5f, 1);
        Step(30);
        Assert.Equal(1f, zone.Transform.Position.Z, 3);
        Assert.Equal(0f, zone.distance);
    }

    [Fact]
    public void A_breaker_volume_breaks_props_with_its_defaults_each_time_one_enters()
    {
        var breaker = new SceneObject("breaker");
        breaker.Transform.Position = new Vector3(10, 0, 0);
        breaker.AddComponent<BoxCollider>().IsTrigger = true;
        breaker.AddComponent<PhysicsBody>();
        var d = breaker.AddComponent<Destructor>();
        Assert.Equal((100f, 1f), (d.explosionForce, d.explosionRadius));
        var crate = Crate(new Vector3(0, 0, 0));
        var plain = Loose(new Vector3(0, 0, 5));
        Step();
        // Nothing in the test made this body kinematic; the Destructor did.
        Assert.True(breaker.GetComponent<PhysicsBody>()!.IsKinematic);

        // This body is on the breakable layer too, but it has no Destructable, so entering the
        // volume does nothing to it.
        plain.Transform.Position = new Vector3(10, 0, 0);
        Step();
        Assert.Equal(Vector3.Zero, plain.Velocity);

        crate.Transform.Position = new Vector3(10.3f, 0, 0);
        // Entry is noticed when a frame runs, not when the transform is set.
        Step();
        Assert.True(Broken(crate));
    }

    [Fact]
    public void A_ragdoll_is_animated_until_thrown_and_animated_again_when_stopped()
    {
        var root = new SceneObject("hero");
        var anim = root.AddComponent<Ardent.Engine.Animation.AnimationPlayer>();
        var limbs = Enumerable.Range(0, 3).Select(i =>
        {
            var limb = new SceneObject("limb" + i);
            limb.Transform.SetParent(root.Transform, false);
            limb.AddComponent<SphereCollider>().Radius = 0.1f;
            var b = limb.AddComponent<PhysicsBody>();
            b.UseGravity = false;
            return b;
        }).ToList();
        var ragdoll = root.AddComponent<Ragdoll>();
        Step();
        Assert.All(limbs, b => Assert.True(b.IsKinematic));
        // While animated, the limbs' colliders are off as well as their bodies held.
        Assert.All(limbs, b => Assert.False(b.SceneObject.GetComponent<SphereCollider>()!.Enabled));

        ragdoll.ApplyForce(new Vector3(1, 0, 0));
        Assert.False(anim.Enabled);
        Assert.All(limbs, b => Assert.False(b.IsKinematic));
        // Each limb gets the same velocity at once, before a frame runs. The push has no Y, so the
        // 5 upward is added by the ragdoll.
        Assert.All(limbs, b => Assert.Equal(new Vector3(10, 5, 0), b.Velocity));
        ragdoll.Stop();
        Assert.True(anim.Enabled);
        Assert.All(limbs, b => Assert.True(b.IsKinematic));
    }
}
