/*
 * Covers the path from object text to live objects: ObjectTemplate.Parse checks the text and
 * resolves assets, Instantiate builds an independent copy of the tree, and SceneAsset does the
 * like for whole scenes. The Window text is shared by several tests and uses nearly every kind of
 * value. Failures are expected as ContentException with the file or object path in the message and
 * no objects left in the scene. Probe's counters show when the life cycle methods run relative to
 * setting values and advancing frames.
 */
using Ardent.Engine.Animation;
using System.Numerics;
using Ardent.Engine;

namespace Ardent.Engine.Tests.Assets;

public class TemplateTests
{
    /// <summary>
    /// The references name objects that appear further down, so they can be bound only once the
    /// whole tree is known. A ref path begins with the root's name, and the type of the field
    /// decides what it yields: "Window/Body" becomes a Probe for Peer but a Transform for Anchor.
    /// Body is inactive and uses the full type name of Probe, which makes both spellings part of
    /// the test.
    /// </summary>
    private const string Window = """
        template "Window"
        object "Window" {
          layer "UI"
          tag "Player"
          position (1, 2, 3)
          rotation (0, 90, 0)
          scale (2, 2, 2)
          component Probe {
            Speed = 2.5
            Count = 7
            Small = 200
            Label = "hello \"world\""
            Flag = true
            Size = (3, 4)
            Axis = (0, 1, 0)
            Turn = (0, 0, 0, 1)
            Tint = #ff8000
            Area = (0, 0, 10, 20)
            Mode = PingPong
            Edges = Left | Top
            Ease = curve { key 0 0 0 1  key 1 1 1 0  post Loop }
            Numbers = [1, 2, 3]
            Words = ["a", "b"]
            Icon = asset "icon"
            Target = ref "Window/Body/Button"
            Peer = ref "Window/Body"
            Anchor = ref "Window/Body"
            Others = [ref "Window", ref "Window/Body/Button"]
            Optional = null
          }
          object "Body" {
            active false
            component Ardent.Engine.Tests.Assets.Probe { Speed = 1 }
            object "Button" { }
          }
        }
        """;

    [Fact]
    public void Instantiating_copies_the_tree_with_values_and_references_into_the_copy()
    {
        using var rt = new TestRuntime();
        var icon = new TextureAsset("icon", 1, 1);
        var template = ObjectTemplate.Parse("Window", Window, "window.template", new DictionaryResolver(icon));

        // Two copies are made so that the end of the test can show they share no mutable state.
        var a = template.Instantiate();
        var b = template.Instantiate();

        var probe = a.GetComponent<Probe>()!;
        // The text gives the layer by name, and "UI" is layer 5.
        Assert.Equal(5, a.Layer);
        Assert.Equal("Player", a.Tag);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        // The angle is compared to three decimals, because it passes through a quaternion and may
        // not come back as exactly 90.
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(2.5f, probe.Speed);
        Assert.Equal(7, probe.Count);
        Assert.Equal(200, probe.Small);
        Assert.Equal("hello \"world\"", probe.Label);
        Assert.True(probe.Flag);
        Assert.Equal(new Vector2(3, 4), probe.Size);
        // #ff8000 is read as hexadecimal pairs: ff = 255, 80 = 128, 00 = 0.
        Assert.Equal(Color.FromBytes(255, 128, 0), probe.Tint);
        Assert.Equal(new Rect(0, 0, 10, 20), probe.Area);
        Assert.Equal(WrapMode.PingPong, probe.Mode);
        Assert.Equal(Sides.Left | Sides.Top, probe.Edges);
        Assert.Equal(WrapMode.Loop, probe.Ease!.PostWrapMode);
        Assert.Equal([1, 2, 3], probe.Numbers);
        Assert.Equal(["a", "b"], probe.Words);
        // Assets are shared between copies, unlike lists and curves, so this is the very object
        // the resolver returned.
        Assert.Same(icon, probe.Icon);
        Assert.Null(probe.Optional);

        var body = a.FindChild("Body")!;
        Assert.False(body.ActiveSelf);
        // FindChild paths start below the object it is called on, so the root name used in the ref
        // is left out here.
        Assert.Same(a.FindChild("Body/Button"), probe.Target);
        Assert.Same(body.GetComponent<Probe>(), probe.Peer);
        Assert.Same(body.Transform, probe.Anchor);
        Assert.Equal([a, a.FindChild("Body/Button")!], probe.Others);

        // The second copy points into itself and owns its own lists and curves.
        var probeB = b.GetComponent<Probe>()!;
        Assert.Same(b.FindChild("Body/Button"), probeB.Target);
        Assert.NotSame(probe.Numbers, probeB.Numbers);
        Assert.NotSame(probe.Ease, probeB.Ease);
    }

    [Fact]
    public void Components_see_their_values_when_created_and_start_on_the_next_frame()
    {
        using var rt = new TestRuntime();
        var t = ObjectTemplate.Parse("P", "object \"P\" { component Probe { Speed = 4 } }", "p.template");
        var o = t.Instantiate();
        var p = o.GetComponent<Probe>()!;
        // 4 rather than the initial -1 or the default 0 shows that values are assigned before
        // OnCreated runs. OnStart waits for the first frame.
        Assert.Equal(4f, p.SpeedSeenAtCreate);
        Assert.Equal(0, p.Starts);
        rt.Frames(1);
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void Inactive_children_are_not_created_until_activated()
    {
        using var rt = new TestRuntime();
        var t = ObjectTemplate.Parse("W", Window, "w.template", new DictionaryResolver(new TextureAsset("icon", 1, 1)));
        var o = t.Instantiate();
        // An inactive object can still be found and its component fetched, though OnCreated has
        // not run and the marker is still -1. Activating it runs OnCreated at once, without a
        // frame.
        var inner = o.FindChild("Body")!.GetComponent<Probe>()!;
        Assert.Equal(-1f, inner.SpeedSeenAtCreate);
        o.FindChild("Body")!.SetActive(true);
        Assert.Equal(1f, inner.SpeedSeenAtCreate);
    }

    /// <summary>
    /// Each row has the text, a part of the message, and where the message must point: an object
    /// path such as 'A/B', a member such as Probe.Small, or a line such as ":3:", which two line
    /// breaks put before the faulty reference. Small = 300 exceeds the 255 a byte can hold, and
    /// Once | Loop is refused because WrapMode, unlike Sides, is not a set of flags.
    /// </summary>
    [Theory]
    [InlineData("object \"A\" { component NoSuchThing { } }", "unknown component type 'NoSuchThing'", "object 'A'")]
    [InlineData("object \"A\" { object \"B\" { component Probe { Speed = \"fast\" } } }", "Probe.Speed", "object 'A/B'")]
    [InlineData("object \"A\" { component Probe { Nope = 1 } }", "no public field or settable property 'Nope'", ":1:")]
    [InlineData("object \"A\" { component Probe { Small = 300 } }", "out of range", "Probe.Small")]
    [InlineData("object \"A\" { component Probe { Count = 1.5 } }", "whole number", "Probe.Count")]
    [InlineData("object \"A\" { component Probe { Mode = Sideways } }", "'Sideways' is not a value of WrapMode", "object 'A'")]
    [InlineData("object \"A\" { component Probe { Mode = Once | Loop } }", "not a set of flags", "object 'A'")]
    [InlineData("object \"A\" { component Probe { Axis = (1, 2) } }", "takes 3 numbers", "Probe.Axis")]
    [InlineData("object \"A\" { component Probe { Target = ref \"A/Missing\" } }", "names no object", "object 'A'")]
    [InlineData("object \"A\" {\n object \"B\" { }\n component Probe { Peer = ref \"A/B\" } }", "has no component of type Probe", ":3:")]
    [InlineData("object \"A\" { component Probe { Icon = asset \"none\" } }", "asset \"none\"", "object 'A'")]
    [InlineData("object \"A\" { component Probe { Speed = 1 Speed = 2 } }", "set twice", "object 'A'")]
    [InlineData("object \"A\" { tag \"Undeclared-Tag\" }", "not declared", "object 'A'")]
    [InlineData("object \"A\" { layer 40 }", "layer", "object 'A'")]
    [InlineData("object \"A\" { colour 1 }", "unknown object statement 'colour'", "bad.template:1:")]
    [InlineData("object \"A\" { component Probe { Label = \"open } }", "unterminated text", "bad.template:1:")]
    [InlineData("object \"A\" { }\nobject \"B\" { }", "exactly one root object", "bad.template")]
    public void Bad_templates_fail_with_the_file_and_object_and_make_nothing(string text, string expected, string where)
    {
        using var rt = new TestRuntime();
        int roots = rt.Runtime.Scenes.ActiveScene.RootCount;
        // Parse alone must throw, without Instantiate being called, so these mistakes surface when
        // the text is read.
        var ex = Assert.Throws<ContentException>(() => ObjectTemplate.Parse("bad", text, "bad.template", new DictionaryResolver()));
        Assert.Contains(expected, ex.Message);
        Assert.Contains(where, ex.Message);
        Assert.StartsWith("bad.template", ex.Message);
        Assert.Equal(roots, rt.Runtime.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void A_setter_that_refuses_its_value_leaves_no_objects_behind()
    {
        using var rt = new TestRuntime();
        // The text is valid and 3 suits an int, so Parse succeeds. The setter runs only during
        // Instantiate, when part of the tree may already exist, and that part has to be removed
        // again.
        var t = ObjectTemplate.Parse("R", "object \"R\" { object \"C\" { component Refuses { Value = 3 } } }", "r.template");
        int roots = rt.Runtime.Scenes.ActiveScene.RootCount;
        var ex = Assert.Throws<ContentException>(() => t.Instantiate());
        Assert.Contains("object 'R/C'", ex.Message);
        // The setter's ArgumentOutOfRangeException arrives as a ContentException that names the
        // object path and the member.
        Assert.Contains("Refuses.Value", ex.Message);
        Assert.Equal(roots, rt.Runtime.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void Written_text_reads_back_to_the_same_tree()
    {
        using var rt = new TestRuntime();
        var icon = new TextureAsset("icon", 1, 1);
        var resolver = new DictionaryResolver(icon);
        var first = ObjectTemplate.Parse("Window", Window, "window.template", resolver).Instantiate();
        var text = ObjectTextWriter.WriteTemplate(first);
        var second = ObjectTemplate.Parse("Window", text, "written.template", resolver).Instantiate();
        // Writing, reading and writing again must give identical text. That alone would not reveal
        // a value the writer drops both times, so the checks below look at the second tree itself.
        Assert.Equal(text, ObjectTextWriter.WriteTemplate(second));
        var p = second.GetComponent<Probe>()!;
        // The reference must lead into the second tree, so the writer has to store it as a path
        // and not tie it to the first tree's object.
        Assert.Same(second.FindChild("Body/Button"), p.Target);
        Assert.Equal(Sides.Left | Sides.Top, p.Edges);
        Assert.Same(icon, p.Icon);
        Assert.False(second.FindChild("Body")!.ActiveSelf);
        Assert.Equal(90f, second.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Instantiating_under_a_parent_places_the_copy_there()
    {
        using var rt = new TestRuntime();
        var parent = new SceneObject("Parent");
        var t = ObjectTemplate.Parse("P", "object \"P\" { position (1, 0, 0) }", "p.template");
        var o = t.Instantiate(parent.Transform);
        Assert.Same(parent.Transform, o.Transform.Parent);
        // The position in the text is local to the parent.
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void Rect_objects_get_a_rectangle_transform_with_their_values()
    {
        using var rt = new TestRuntime();
        // The rect statement is what gives the object a RectTransform in place of a plain one, and
        // its body sets that transform's properties by name.
        var t = ObjectTemplate.Parse("U", "object \"U\" { rect { AnchorMin = (0, 0) SizeDelta = (30, 40) } }", "u.template");
        var o = t.Instantiate();
        Assert.Equal(new Vector2(30, 40), o.RectTransform!.SizeDelta);
        Assert.Equal(Vector2.Zero, o.RectTransform.AnchorMin);
    }

    [Fact]
    public void Scenes_load_single_or_additive_and_run_the_life_cycle()
    {
        using var rt = new TestRuntime();
        var scene = SceneAsset.Parse("demo", """
            scene "Demo"
            object "Sun" { component Probe { Speed = 3 } }
            object "Ground" { object "Rock" { } }
            """, "demo.scene");
        var loaded = scene.Load();
        // The name in the scene statement wins over the asset name "demo". The "extra" scene
        // further down has no such statement and takes its asset name instead.
        Assert.Equal("Demo", loaded.Name);
        Assert.Same(loaded, rt.Runtime.Scenes.ActiveScene);
        // Only top-level objects count as roots, in the order of the text; "Rock" is a child and
        // is absent.
        Assert.Equal(["Sun", "Ground"], loaded.RootObjects.Select(r => r.Name));
        var probe = SceneObject.Find("Sun")!.GetComponent<Probe>()!;
        Assert.Equal(3f, probe.SpeedSeenAtCreate);
        rt.Frames(1);
        Assert.Equal(1, probe.Starts);

        int open = rt.Runtime.Scenes.LoadedScenes.Count;
        // An additive load adds a scene and leaves the active one as it was.
        var extra = SceneAsset.Parse("extra", "object \"Extra\" { }", "extra.scene").Load(SceneLoadMode.Additive);
        Assert.Equal(open + 1, rt.Runtime.Scenes.LoadedScenes.Count);
        Assert.Same(loaded, rt.Runtime.Scenes.ActiveScene);
        Assert.Equal("extra", extra.Name);

        // Loading the same asset again builds a new scene and closes all the others, including the
        // earlier copy of "Demo". That is why the old probe is destroyed.
        scene.Load(SceneLoadMode.Single);
        Assert.DoesNotContain(extra, rt.Runtime.Scenes.LoadedScenes);
        Assert.True(probe.IsDestroyed);
    }
}
