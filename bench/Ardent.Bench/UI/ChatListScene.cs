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

    /// <summary>
    /// A new canvas with the 360 x 600 clipped view (a faint backdrop) and its content object,
    /// anchored at the top as a scrolled list needs; gives the view and the content.
    /// </summary>
    public static (RectTransform View, RectTransform Content) View()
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
        TopAnchored(crt);
        crt.SizeDelta = Vector2.Zero;
        return (vrt, crt);
    }

    /// <summary>One chat entry under <paramref name="parent"/>: a top-anchored row with a stretched "Frame" image and a "Line" rich-text label inset inside it.</summary>
    public static (RectTransform Entry, Image Frame, LinkImageText Label) Entry(RectTransform parent, string name)
    {
        var entry = SceneObject.CreateWithRect(name);
        var ert = entry.RectTransform!;
        ert.SetParent(parent, false);
        TopAnchored(ert);
        var frame = SceneObject.CreateWithRect("Frame");
        frame.RectTransform!.SetParent(ert, false);
        frame.RectTransform.Stretch();
        var image = frame.AddComponent<Image>();
        var line = SceneObject.CreateWithRect("Line");
        var lrt = line.RectTransform!;
        lrt.SetParent(ert, false);
        lrt.Stretch();
        lrt.SizeDelta = new Vector2(-26, -14);
        var label = line.AddComponent<LinkImageText>();
        label.FontSize = 18;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        return (ert, image, label);
    }

    private static void TopAnchored(RectTransform rt)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
    }

    public static VirtualList Build(int messages)
    {
        var (view, content) = View();
        var (template, frame, _) = Entry(view, "Entry");
        frame.Color = new Color(0.85f, 0.89f, 0.96f, 1);
        template.SceneObject.SetActive(false);
        var list = VirtualList.Attach(content.SceneObject, template.SceneObject, 6);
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
