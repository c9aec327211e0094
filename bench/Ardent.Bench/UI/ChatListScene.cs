using System.Numerics;
using Ardent.Client.UI;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Bench.UI;

/// <summary>
/// A chat-like window for the long-list benchmark and its test: a 360 x 600 clipped view whose
/// content carries a <see cref="VirtualList"/> of rich-text rows in tinted frames, as the demo's
/// chat window has them. Needs the client composed on the current runtime.
/// </summary>
public static class ChatListScene
{
    /// <summary>Message <paramref name="i"/>, starting with its mark "#i:" (see <see cref="Mark"/>).</summary>
    public static string Message(int i) => Mark(i) + (i % 3) switch
    {
        0 => $"<b>Mira:</b> Did you finish quest {i}? 今天的任务完成了吗",
        1 => $"<b>Tor:</b> Found a <a href=item:{i}>Moon Gem 月光宝石</a> near the bridge, message {i}.",
        _ => $"<b>Ann:</b> Let's go {i}! 出发! <a href=team:{i}>Join my team 加入队伍</a> and bring the map along with you",
    };

    public static string Mark(int i) => "#" + i + ":";

    public static VirtualList Build(int messages)
    {
        var canvas = Canvas.Create();
        var view = SceneObject.CreateWithRect("View");
        var vrt = view.RectTransform!;
        vrt.SetParent(canvas.RectTransform, false);
        vrt.SizeDelta = new Vector2(360, 600);
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        view.AddComponent<RectMask2D>();
        var content = SceneObject.CreateWithRect("Content");
        var crt = content.RectTransform!;
        crt.SetParent(vrt, false);
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        var template = SceneObject.CreateWithRect("Entry");
        var ert = template.RectTransform!;
        ert.SetParent(vrt, false);
        ert.AnchorMin = new Vector2(0, 1);
        ert.AnchorMax = Vector2.One;
        ert.Pivot = new Vector2(0.5f, 1);
        var frame = SceneObject.CreateWithRect("Frame");
        frame.RectTransform!.SetParent(ert, false);
        frame.RectTransform.Stretch();
        frame.AddComponent<Image>().Color = new Color(0.85f, 0.89f, 0.96f, 1);
        var line = SceneObject.CreateWithRect("Line");
        var lrt = line.RectTransform!;
        lrt.SetParent(ert, false);
        lrt.Stretch();
        lrt.SizeDelta = new Vector2(-26, -14);
        var label = line.AddComponent<LinkImageText>();
        label.FontSize = 18;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        template.SetActive(false);
        var list = VirtualList.Attach(content, template, 6);
        for (int i = 0; i < messages; i++)
        {
            if (i % 4 == 3)
                list.AddTinted(Message(i), new Color(0.93f, 0.9f, 0.8f, 1));
            else
                list.Add(Message(i));
        }
        list.ScrollToEnd();
        return list;
    }
}
