using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Tests.Rendering;

/// <summary>
/// A GPU-skinned mesh's pose bounds hold every vertex where skinning puts it (the CPU skinning of
/// the same pose says where), and stay close to it where the widened culling bounds do not.
/// </summary>
public sealed class PoseBoundsTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    // A bar along x of two bones, the middle vertices blended half and half; a last vertex without weights.
    private static Mesh Bar(bool unweightedVertex)
    {
        var v = new List<Vector3>();
        var w = new List<BoneWeight>();
        for (int i = 0; i <= 4; i++)
            foreach (float y in new[] { -0.1f, 0.1f })
            {
                v.Add(new Vector3(i * 0.5f, y, 0));
                w.Add(i < 2 ? BoneWeight.Single(0) : i > 2 ? BoneWeight.Single(1) : new BoneWeight { Index0 = 0, Weight0 = 0.5f, Index1 = 1, Weight1 = 0.5f });
            }
        if (!unweightedVertex)
            return new Mesh("bar") { Vertices = v.ToArray(), BoneWeights = w.ToArray(), Triangles = [0, 1, 2] };
        v.Add(new Vector3(0, 0.3f, 0));
        return new Mesh("bar") { Vertices = v.ToArray(), BoneWeights = w.ToArray(), Triangles = [0, 1, 2] };
    }

    public static TheoryData<string, Vector3, Vector3, float, bool> Poses => new()
    {
        // Pose: the root's place, the second bone's place and its turn about z in degrees.
        { "bind pose", Vector3.Zero, new Vector3(1, 0, 0), 0, false },
        { "elbow bent", Vector3.Zero, new Vector3(1, 0, 0), 90, false },
        { "moved and bent back", new Vector3(5, 2, -3), new Vector3(6, 2, -3), -135, false },
        { "a vertex without weights", new Vector3(1, 1, 1), new Vector3(2, 1, 1), 45, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_pose_bounds_hold_the_skinned_vertices(string pose, Vector3 root, Vector3 elbow, float turn, bool unweighted)
    {
        var mesh = Bar(unweighted);
        mesh.RecalculateBounds();
        var b0 = new SceneObject("b0").Transform;
        var b1 = new SceneObject("b1").Transform;
        b1.Position = new Vector3(1, 0, 0);
        mesh.BindPoses = [b0.WorldToLocalMatrix, b1.WorldToLocalMatrix];
        var o = new SceneObject("skinned");
        var skin = o.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [b0, b1];
        o.Transform.Position = root;
        b0.Position = root;
        b1.Position = elbow;
        b1.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);

        // Skinned on the CPU, the bounds are those of the skinned vertices themselves.
        skin.SkinOnGpu = false;
        var exact = skin.Bounds;
        skin.SkinOnGpu = true;
        var fit = skin.PoseBounds;
        var (min, max) = (fit.Center - fit.Extents, fit.Center + fit.Extents);
        var (emin, emax) = (exact.Center - exact.Extents, exact.Center + exact.Extents);
        const float eps = 1e-4f;
        Assert.True(min.X <= emin.X + eps && min.Y <= emin.Y + eps && min.Z <= emin.Z + eps, pose);
        Assert.True(max.X >= emax.X - eps && max.Y >= emax.Y - eps && max.Z >= emax.Z - eps, pose);
        // Close around the pose: far tighter than the culling bounds a GPU-skinned mesh is given.
        Assert.True(fit.Size.Length() <= exact.Size.Length() * 1.6f + 0.1f, pose);
        Assert.True(fit.Size.Length() < skin.Bounds.Size.Length(), pose);
    }
}
