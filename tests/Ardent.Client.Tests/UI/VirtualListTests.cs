/*
 * Checks that a chat list makes row objects only for the messages in view, stays idle while
 * nothing changes, and passes on link clicks. Each test builds its list with ChatListScene inside
 * the runtime held by _t, steps frames so the rows are in place, then reads the LinkImageText
 * components under the list.
 */
using Ardent.Bench.UI;
using Ardent.Client.UI;
using Ardent.Engine;

namespace Ardent.Client.Tests.UI;

public sealed class VirtualListTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(100)]
    [InlineData(10_000)]
    public void Only_the_rows_in_sight_are_made_and_they_are_the_newest_in_order(int messages)
    {
        var list = ChatListScene.Build(messages);
        _t.Frames(2);
        var shown = list.SceneObject.GetComponentsInChildren<LinkImageText>();
        // A 600-pixel view holds at most a dozen rows of these; one more each side.
        Assert.InRange(shown.Length, Math.Min(messages, 3), 16);
        Assert.Equal(list.Shown, shown.Length);
        // Marks count from zero: with 100 messages the bottom row must carry Mark(99), so the list
        // has to open scrolled to its end.
        Assert.StartsWith(ChatListScene.Mark(messages - 1), shown[^1].text);
        for (int i = 1; i < shown.Length; i++)
            Assert.True(Top(shown[i - 1]) > Top(shown[i]), "rows in order down the list");
        // Scrolled back to the top, the first rows show.
        list.SceneObject.RectTransform!.AnchoredPosition = System.Numerics.Vector2.Zero;
        _t.Frames(1);
        Assert.StartsWith(ChatListScene.Mark(0), list.SceneObject.GetComponentsInChildren<LinkImageText>()[0].text);
    }

    /// <summary>
    /// Y grows upwards, so an earlier row has the larger value; the position read is that of the
    /// text's parent, not of the text itself.
    /// </summary>
    private static float Top(LinkImageText row) => row.Transform.Parent!.SceneObject.RectTransform!.AnchoredPosition.Y;

    [Fact]
    public void A_still_list_does_no_work_and_allocates_nothing_and_an_append_rebinds_one_row()
    {
        var list = ChatListScene.Build(2_000);
        _t.Frames(2);
        list.Refresh();
        // The counter covers this thread alone, and the Refresh just before takes up leftover
        // work, so the loop must add exactly 0 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            list.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        int made = list.SceneObject.Transform.ChildCount;
        float height = list.ContentHeight;
        list.Add("one-more");
        list.ScrollToEnd();
        _t.Frames(1);
        Assert.True(list.ContentHeight > height);
        Assert.StartsWith("one-more", list.SceneObject.GetComponentsInChildren<LinkImageText>()[^1].text);
        Assert.InRange(list.SceneObject.Transform.ChildCount, made, made + 1);
    }

    [Fact]
    public void A_link_in_any_shown_row_reaches_the_list()
    {
        var list = ChatListScene.Build(50);
        _t.Frames(1);
        var got = new List<string>();
        list.onHrefClick.AddListener(got.Add);
        list.SceneObject.GetComponentsInChildren<LinkImageText>()[^1].onHrefClick.Invoke("team:49");
        Assert.Equal(["team:49"], got);
    }
}
