using System.Numerics;
using Ardent.Client.UI;
using Ardent.Engine;
using Ardent.Engine.Audio;
using Ardent.Engine.UI;
using Ardent.Lua;
using Ardent.Pack;

namespace Ardent.Client.Tests.UI;

[Collection(SharedFontCollection.Name)]
public class RichTextScriptTests
{
    /// <summary>
    /// Walks up from the test binaries' folder to the first directory that holds Ardent.sln, and
    /// throws once the drive root has been passed without finding it.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Scripts see both the engine and the
    /// client types, because both bindings are registered before any script runs.
    /// </summary>
    private static LuaHost Host()
    {
        var host = new LuaHost();
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        return host;
    }

    /// <summary>Screen point at the centre of a link's first box.</summary>
    private static Vector2 LinkPoint(LinkImageText label, string href)
    {
        // Boxes are read only after a rebuild, so they match the current text. Single then throws
        // if the href is missing or occurs twice.
        label.Rebuild();
        var box = label.HrefInfos.Single(h => h.name == href).boxes[0];
        return label.Canvas!.RootCanvas.LocalToScreen(label.RectTransform, box.Center);
    }

    /// <summary>
    /// Press and release happen at the same point, so both land on the same link.
    /// </summary>
    private static void Click(PointerDriver pointer, Vector2 at)
    {
        pointer.MoveTo(at);
        pointer.Press();
        pointer.Release();
    }

    [Fact]
    public void A_click_on_a_link_reaches_the_script_callback()
    {
        using var f = new RichTextFixture();
        using var host = Host();
        host.Globals["label"] = f.Label;
        // LinkTexthEvent is set before the text is assigned, because the colour it returns is
        // already in label.text when the next assertion reads it.
        host.DoString("""
            clicked = {}
            LinkImageText.LinkTexthEvent = function(href) return href == "gold" and "yellow" or "blue" end
            label.text = "pay <a href=gold>100 gold 金币</a> or <a href=none>nothing</a>"
            label.onHrefClick:AddListener(function(href) clicked[#clicked + 1] = href end)
            """);
        // The link's own spaces have become no-break spaces (U+00A0), and the callback's answer
        // for "gold" is the colour tag around them.
        Assert.Contains("<color=yellow>100\u00A0gold\u00A0金币</color>", f.Label.text);
        f.Widgets.Pointer.Frame();
        Click(f.Widgets.Pointer, LinkPoint(f.Label, "gold"));
        Click(f.Widgets.Pointer, LinkPoint(f.Label, "none"));
        // The last value checks that text and Value read the same string from a script.
        var r = host.DoString("return #clicked, clicked[1], clicked[2], label.text == label.Value");
        Assert.Equal(2L, Convert.ToInt64(r[0]));
        Assert.Equal("gold", r[1]);
        Assert.Equal("none", r[2]);
        Assert.Equal(true, r[3]);
    }

    [Fact]
    public void The_scripts_see_the_widget_members_in_their_directions()
    {
        using var f = new RichTextFixture();
        using var host = Host();
        var wall = new SceneObject("Wall").AddComponent<EmptyWallMono>();
        var image = f.Widgets.Box("Flip", 0, 0, 10, 10);
        var flip = image.AddComponent<UIFlippable>();
        host.Globals["wall"] = wall;
        host.Globals["flip"] = flip;
        host.Globals["label"] = f.Label;
        host.Globals["go"] = image;
        // Both image callbacks are in place before the quad text is assigned. The loader returns
        // nil, yet the name "heart" must still reach ImageTexthEvent.
        var r = host.DoString("""
            wall.NavMeshRaycast = go
            flip.horizontal = true
            local loaded = {}
            LinkImageText.ImageTexthEvent = function(img, name) loaded[#loaded + 1] = name end
            LinkImageText.funLoadSprite = function(name) return nil end
            label.text = "<quad name=heart size=20 width=1 frame=1/>"
            label:RemoveListener()
            return wall.NavMeshRaycast == go, flip.horizontal, flip.vertical, loaded[1], LinkImageText.funLoadSprite ~= nil,
              UIComponents.GetLinkImageText(label.SceneObject) == label
            """);
        Assert.Same(image, wall.NavMeshRaycast);
        Assert.True(flip.horizontal);
        // The third value is flip.vertical, which the script leaves unset, so setting one axis
        // must not turn on the other.
        Assert.Equal([true, true, false, "heart", true, true], r);
    }

    [Fact]
    public void The_demo_chat_opens_from_its_bundle_and_its_links_and_voice_entries_answer_clicks()
    {
        using var rt = new ClientTestRuntime();
        var repo = Repository();
        ContentBuilder.Build(new BuildOptions { ContentFolder = Path.Combine(repo, "content"), DataFolder = rt.Runtime.App.DataFolder });
        // The chat opens after the update, as in the game: no update check here, whose failed
        // fetch would put the launcher window back over the chat at some later frame.
        AssetDataPath.IsHotFix = false;
        AssetDataPath.GetInstance();
        ABDLManager.GetInstance().WriteDependencies();
        using var host = Host();
        var chatFile = Path.Combine(repo, "content", "scripts", "lua", "Game", "Chat.lua").Replace('\\', '/');
        // The modules it requires, found beside it as the game's script loader would.
        host.DoString($"package.path = '{Path.GetDirectoryName(Path.GetDirectoryName(chatFile))!.Replace('\\', '/')}/?.lua;' .. package.path; Chat = dofile('{chatFile}')");
        Assert.Equal([true], host.DoString("return Chat.Open()"));
        // As the demo does once its own screen is up: the launcher window goes (once the
        // start-up picture it asked for has answered, so that nothing builds it again).
        rt.Runtime.StepFrames(5);
        HotFixWindow.OnDestroy();
        rt.Runtime.StepFrames(1);
        var pointer = new PointerDriver(rt.Runtime, dt => rt.Runtime.StepFrames(1, dt));

        var window = rt.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name.StartsWith("ChatWindow", StringComparison.Ordinal));
        var content = window.FindChild("Panel/View/Content")!;
        var lines = content.GetComponentsInChildren<LinkImageText>();
        Assert.Equal(5, lines.Length);
        // Pictures and stickers come from the generated atlas; the title waves its characters.
        Assert.Contains(lines, l => l.Stickers.Count > 0);
        Assert.All(lines.SelectMany(l => l.Images.Where(i => i.Enabled)), i => Assert.NotNull(i.Sprite));
        var title = window.FindChild("Panel/Title")!;
        Assert.True(title.ActiveSelf);
        Assert.Equal("聊天频道 Chat".Length, title.Transform.Children.Count);
        // A wave, not one character hopping at a time: several are off their rest at once, and
        // neighbours stand at nearly the same height.
        rt.Runtime.StepFrames(10, 0.05);
        var heights = title.Transform.Children.Select(c => c.LocalPosition.Y).ToArray();
        Assert.True(heights.Count(y => MathF.Abs(y) > 1) >= 4, string.Join(", ", heights));
        Assert.All(heights.Zip(heights.Skip(1)), p => Assert.True(MathF.Abs(p.First - p.Second) < 4, string.Join(", ", heights)));

        var gem = lines.Single(l => l.HrefInfos.Any(h => h.name == "item:moongem"));
        Click(pointer, LinkPoint(gem, "item:moongem"));
        lines = content.GetComponentsInChildren<LinkImageText>();
        Assert.Equal(6, lines.Length);
        // The demo answers its own link: what the item is, not the link's target.
        Assert.Contains("Moon\u00A0Gem", lines[^1].text);
        Assert.DoesNotContain("item:moongem", lines[^1].text);

        var clip = new SampleBuffer("voice", 8000, 1, 8000);
        host.Globals["clip"] = clip;
        host.DoString("Chat.AddVoice({ Clip = clip, Second = 3, Text = '你好 hello' })");
        pointer.Frame();
        lines = content.GetComponentsInChildren<LinkImageText>();
        var voice = lines[^1];
        Assert.Contains("voice:1", voice.HrefInfos.Select(h => h.name));
        var player = window.GetComponent<AudioSource>()!;
        Assert.False(player.IsPlaying);
        Click(pointer, LinkPoint(voice, "voice:1"));
        Assert.True(player.IsPlaying);
        Assert.Same(clip, player.Clip);

        // Recognised text is outside text: its tags stay text, not links or pictures.
        host.DoString("Chat.AddVoice({ Clip = clip, Second = 1, Text = '</a><a href=item:fake>x</a><quad name=gem size=900 width=1 frame=2000000000/>' })");
        pointer.Frame();
        var hostile = content.GetComponentsInChildren<LinkImageText>()[^1];
        Assert.Equal(["voice:2"], hostile.HrefInfos.Select(h => h.name).Distinct());
        Assert.Single(hostile.Images, i => i.Enabled);
        Assert.Empty(hostile.Stickers);
    }
}
