/*
 * Checks that DistanceCuller hides and shows registered LOD components by their distance from the
 * camera it sits on. The constructor puts the camera and culler on one object, Lod builds a
 * component with its range, and CameraAt moves the camera and renders a frame. A culling pass
 * needs the camera to have moved at least one unit since the last pass, so the positions in these
 * tests are chosen with that step in mind as well as the range.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.Quality;

public sealed class DistanceLodTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();
    private readonly Camera _camera;
    private readonly DistanceCuller _culler;

    public DistanceLodTests()
    {
        _camera = new SceneObject("NormCamera").AddComponent<Camera>();
        _culler = _camera.SceneObject.AddComponent<DistanceCuller>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the object while it is inactive, so the renderer or particle system and the distance
    /// are in place before the LOD component wakes up.
    /// </summary>
    private T Lod<T>(Vector3 at, float distance, bool particles = false) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        o.SetActive(false);
        if (particles)
            o.AddComponent<ParticleSystem>().PlayOnStart = true;
        else
        {
            o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
        }
        var lod = o.AddComponent<T>();
        if (lod is DistanceLOD l) l.distance = distance;
        if (lod is DistanceLODGroup g) g.distance = distance;
        o.SetActive(true);
        return lod;
    }

    /// <summary>Moves the camera and renders one frame (the culler runs before the camera culls).</summary>
    private void CameraAt(Vector3 p)
    {
        _camera.Transform.Position = p;
        _t.Frames(1);
    }

    [Fact]
    public void AtExactlyTheDistanceItStaysVisibleAHairBeyondItIsHidden()
    {
        var lod = Lod<DistanceLOD>(new Vector3(0, 0, 50), 10);
        _culler.AddLOD(lod);
        _t.Frames(1);
        CameraAt(new Vector3(0, 0, 40));
        Assert.True(lod.isVisible);
        Assert.True(lod.renderer!.Enabled);
        // The camera moves 1.001 units, just enough to trigger a pass, and ends 11.001 from the
        // object, beyond its range of 10.
        CameraAt(new Vector3(0, 0, 38.999f));
        Assert.False(lod.isVisible);
        Assert.False(lod.renderer.Enabled);
        CameraAt(new Vector3(0, 0, 60));
        Assert.True(lod.renderer.Enabled);
    }

    [Fact]
    public void NoPassRunsUntilTheCameraIsAUnitFromWhereTheLastOneRan()
    {
        var lod = Lod<DistanceLOD>(new Vector3(0, 0, 500), 10);
        _culler.AddLOD(lod);
        _t.Frames(1);
        // Within a unit of the origin (where the culler starts): no pass, the far object stays drawn.
        CameraAt(new Vector3(0.99f, 0, 0));
        Assert.True(lod.isVisible);
        // A move of exactly one unit is enough. The object is about 500 away with a range of 10,
        // so this first pass hides it.
        CameraAt(new Vector3(1, 0, 0));
        Assert.False(lod.isVisible);
        Assert.Equal(new Vector3(1, 0, 0), _culler.lastCameraPos);
    }

    [Fact]
    public void SmallStepsAddUpSoAPassRunsEverySecondFrame()
    {
        _culler.lastCameraPos = new Vector3(0, 0, 0);
        var lod = Lod<DistanceLOD>(Vector3.Zero, 1000);
        _culler.AddLOD(lod);
        _t.Frames(1);
        var passes = new List<float>();
        for (int i = 1; i <= 6; i++)
        {
            CameraAt(new Vector3(0.9f * i, 0, 0));
            passes.Add(_culler.lastCameraPos.X);
        }
        // The step is measured from the last pass, not from the last frame: 0.9 is too little, 1.8
        // runs a pass, 2.7 is again 0.9 away, and 3.6 runs the next.
        Assert.Equal([0f, 1.8f, 1.8f, 3.6f, 3.6f, 5.4f], passes.Select(x => MathF.Round(x, 2)));
    }

    [Fact]
    public void ALodNeverRegisteredIsNeverCulled()
    {
        var lod = Lod<DistanceLOD>(new Vector3(0, 0, 500), 10);
        _t.Frames(1);
        CameraAt(new Vector3(0, 0, -100));
        Assert.True(lod.renderer!.Enabled);
    }

    [Fact]
    public void AGroupSwitchesEveryRendererUnderItAndEffectsPauseAndPlay()
    {
        var group = Lod<EffectLODGroup>(new Vector3(0, 0, 30), 20);
        // The child joins after the group was activated and is still counted among its renderers,
        // so the group must not collect them before this point.
        var child = new SceneObject("Spark");
        child.Transform.SetParent(group.Transform, false);
        var sparks = child.AddComponent<ParticleSystem>();
        sparks.PlayOnStart = true;
        var effect = Lod<EffectLOD>(new Vector3(0, 0, 30), 20, particles: true);
        _culler.AddLODGroups(group);
        _culler.AddLOD(effect);
        _t.Frames(2);
        Assert.True(sparks.IsPlaying);
        Assert.Equal(2, group.renderers.Length);

        // Both effects are now 35 away with a range of 20. The later move to 15 brings them back
        // within range.
        CameraAt(new Vector3(0, 0, -5));
        Assert.All(group.renderers, r => Assert.False(r.Enabled));
        Assert.True(sparks.IsPaused);
        Assert.True(effect.ps!.IsPaused);
        Assert.False(effect.ps.Enabled);

        CameraAt(new Vector3(0, 0, 15));
        Assert.All(group.renderers, r => Assert.True(r.Enabled));
        Assert.False(sparks.IsPaused);
        Assert.True(effect.ps.IsPlaying && !effect.ps.IsPaused && effect.ps.Enabled);
    }

    [Fact]
    public void NothingIsTouchedWhileVisibilityHolds()
    {
        var lod = Lod<DistanceLOD>(new Vector3(0, 0, 5), 10);
        _culler.AddLOD(lod);
        _t.Frames(1);
        CameraAt(new Vector3(0, 0, 2));
        // Switched off by someone else: a pass that keeps it visible leaves it as it is.
        lod.renderer!.Enabled = false;
        // The two-unit move does trigger a pass, but the object was visible before and still is,
        // so its renderer is not written.
        CameraAt(new Vector3(0, 0, 4));
        Assert.False(lod.renderer.Enabled);
    }
}
