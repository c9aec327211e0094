/*
 * Splits a placed crate into pieces, lets it stand, then breaks it with a wedge-shaped zone. The
 * one test runs these phases in order on the same prop, stepping frames in between so that physics
 * and component updates can act.
 */
using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Physics;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Scene;

public sealed class BreakablesTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_split_prop_stands_whole_until_a_zone_breaks_it()
    {
        // As the world places props: a holder object with the model as its child.
        var holder = new SceneObject("Crate 1");
        holder.Transform.Position = new Vector3(3, 0.5f, 4);
        var model = new SceneObject("crate");
        model.Transform.SetParent(holder.Transform, false);
        model.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube(1);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
        _t.Runtime.StepFrames(1, 1.0 / 30);
        var prop = Breakables.Split(holder, 2)!;
        _t.Runtime.StepFrames(10, 1.0 / 30);
        // The 2 given to Split counts per axis: 2 * 2 * 2 = 8.
        Assert.Equal(8, prop.Pieces.Count);
        Assert.All(prop.Pieces, p => Assert.Equal(new Vector3(3, 0.5f, 4), p.Transform.Position, new Tolerance(0.51f)));
        Assert.False(model.GetComponent<MeshRenderer>()!.Enabled);

        var hits = new Collider[16];
        Assert.True(PhysicsWorld.Current.OverlapSphere(new Vector3(3, 0.5f, 3), 1.2f, hits, Destruction.LayerMask) > 0);
        // The zone faces +Z with the prop straight ahead: the near face at z = 3.5 is 0.7 away,
        // well inside the radius of 1.8.
        var zone = new SceneObject("Swing");
        zone.Transform.Position = new Vector3(3, 0.5f, 2.8f);
        zone.AddComponent<TableDestruction>().Sector(1.8f, 120, 60);
        _t.Runtime.StepFrames(10, 1.0 / 30);
        Assert.All(prop.Pieces, p => Assert.True(p.Enabled));
        // 0.6 is more than the 0.51 allowed while whole, so at least one piece has really moved
        // off.
        Assert.Contains(prop.Pieces, p => Vector3.Distance(p.Transform.Position, new Vector3(3, 0.5f, 4)) > 0.6f);
    }

    private sealed class Tolerance(float d) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= d;
        /// <summary>
        /// Nearness has no matching hash, so a constant keeps values that count as equal from
        /// differing in hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
