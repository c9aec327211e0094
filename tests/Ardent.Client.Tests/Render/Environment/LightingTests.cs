/*
 * Checks that lightmap records stored in a template reach the renderers of its instances, and that
 * the main light's direction is published as a global shader vector. Components whose fields
 * matter at activation are added to inactive objects, filled in, and then activated. Vec4Comparer
 * absorbs the rounding that rotation brings.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.Environment;

public sealed class LightingTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The three lists run in parallel: entry 1 pairs the lid with index 2 and offset scale (0.25,
    /// 0.5, 0.5, 0.25).
    /// </summary>
    private const string Prop = """
template "prop"
object "prop" {
    component Ardent.Client.Render.Environment.TemplateLightmapData {
      renderers = [ref "prop/body", ref "prop/lid"]
      lightmapIndices = [0, 2]
      lightmapOffsetScales = [(0.5, 0.5, 0, 0), (0.25, 0.5, 0.5, 0.25)]
    }
    object "body" { component Ardent.Engine.Rendering.MeshRenderer { } }
    object "lid" { component Ardent.Engine.Rendering.MeshRenderer { } }
}
""";

    [Fact]
    public void Every_instance_of_a_template_gets_its_renderers_lightmaps_back()
    {
        var template = ObjectTemplate.Parse("prop", Prop, "prop.template");
        // A second instance shows that the references resolve to its own body and lid, not to
        // those of the first.
        for (int i = 0; i < 2; i++)
        {
            var prop = template.Instantiate();
            var body = prop.FindChild("body")!.GetComponent<MeshRenderer>()!;
            var lid = prop.FindChild("lid")!.GetComponent<MeshRenderer>()!;
            Assert.Equal((0, new Vector4(0.5f, 0.5f, 0, 0)), (body.LightmapIndex, body.LightmapScaleOffset));
            Assert.Equal((2, new Vector4(0.25f, 0.5f, 0.5f, 0.25f)), (lid.LightmapIndex, lid.LightmapScaleOffset));
        }
    }

    [Fact]
    public void Records_of_destroyed_renderers_are_skipped_and_an_empty_list_changes_nothing()
    {
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        // The record below still holds this destroyed renderer. It comes first in the list, so b
        // receives its values only if the loop passes over it without stopping.
        EngineObject.DestroyImmediate(a.SceneObject);
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var data = holder.AddComponent<TemplateLightmapData>();
        data.m_RendererInfo =
        [
            new() { renderer = a, lightmapIndex = 3, lightmapOffsetScale = Vector4.One },
            new() { renderer = b, lightmapIndex = 1, lightmapOffsetScale = new Vector4(2, 2, 0, 0) },
        ];
        holder.SetActive(true);
        Assert.Equal(1, b.LightmapIndex);
        Assert.Equal(new Vector4(2, 2, 0, 0), b.LightmapScaleOffset);

        var c = new SceneObject("c").AddComponent<MeshRenderer>();
        var empty = new SceneObject("empty");
        empty.SetActive(false);
        empty.AddComponent<TemplateLightmapData>().m_RendererInfo = [];
        empty.SetActive(true);
        // Here the list is left at its default and the object is active from the start, so adding
        // the component must not throw.
        new SceneObject("none").AddComponent<TemplateLightmapData>();
        // -1 is the index of a renderer that has been given no lightmap.
        Assert.Equal(-1, c.LightmapIndex);
    }

    [Fact]
    public void The_main_light_publishes_the_direction_towards_the_light()
    {
        var o = new SceneObject("light");
        o.Transform.EulerAngles = new Vector3(90, 0, 0);   // shining straight down
        o.SetActive(false);
        var main = o.AddComponent<MainLight>();
        main.mainLight = o.AddComponent<Light>();
        o.SetActive(true);
        _t.Frames(1);
        var d = Shader.GetGlobalVector(MainLight.MainLightDir);
        // A 90 degree turn about X points the light's forward axis down, so the direction towards
        // it is +Y.
        Assert.Equal(new Vector4(0, 1, 0, 0), d, new Vec4Comparer());
        main.mainLight = null;
        // Called directly so that the change is published without running a frame. With no light
        // the fallback is the diagonal, about 1/√3 on each axis, which has unit length.
        main.OnValidate();
        Assert.Equal(new Vector4(0.577f, 0.577f, 0.577f, 0), Shader.GetGlobalVector(MainLight.MainLightDir));
    }
}

/// <summary>
/// Compares by distance, so the tolerance bounds the combined error of the four components and not
/// each one separately.
/// </summary>
internal sealed class Vec4Comparer(float tolerance = 1e-3f) : IEqualityComparer<Vector4>
{
    public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and nearby values cannot guarantee that, so
    /// one constant serves all.
    /// </summary>
    public int GetHashCode(Vector4 v) => 0;
}
