/*
 * Builds small interfaces with one known layout fault, or none, and checks what the layout checker
 * reports about them. A case holds a function that fills a fresh 800 by 600 fixture and a piece of
 * the message expected from it. The test runs the function, steps a frame so that layout and text
 * are worked out, and then searches the messages found.
 */
using System.Numerics;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

/// <summary>The interface faults a player would see, each found once, and a clean layout found clean.</summary>
[Collection("ui")]
public class LayoutCheckTests
{
    /// <summary>
    /// At 100 by 40, buttons at x 10 and 120 stand clear of each other, while those at (10, 10) and
    /// (60, 20) share an area 50 wide and 30 high.
    /// </summary>
    private static Button Button(UIFixture ui, string name, float x, float y, RectTransform? parent = null)
    {
        var img = ui.Add<Image>(name, x, y, 100, 40, parent);
        return img.SceneObject.AddComponent<Button>();
    }

    private static Text Label(UIFixture ui, string value, float x, float y, float w, float h, RectTransform? parent = null)
    {
        var t = ui.Add<Text>("label", x, y, w, h, parent);
        t.FontSize = 20;
        t.Value = value;
        return t;
    }

    /// <summary>
    /// The last column is part of the expected message, or null when the checker must find nothing
    /// at all.
    /// </summary>
    public static TheoryData<string, Action<UIFixture>, string?> Cases => new()
    {
        { "side by side", ui => { Button(ui, "a", 10, 10); Button(ui, "b", 120, 10); Label(ui, "fits", 10, 100, 200, 30); }, null },
        { "a button over another", ui => { Button(ui, "a", 10, 10); Button(ui, "b", 60, 20); }, "Canvas/a overlaps Canvas/b" },
        { "a button under a later canvas", ui =>
            {
                Button(ui, "a", 10, 10);
                // The second canvas has sort order 5 and lies over the fixture's own, so its cover
                // takes the clicks meant for the button.
                var top = Canvas.Create("Top", 5);
                ui.Add<Image>("cover", 0, 0, 300, 300, top.RectTransform);
            }, "Canvas/a cannot be clicked: Top/cover lies over it" },
        { "a truncated label", ui => Label(ui, "one two three four five six seven", 10, 10, 120, 30), "is cut off after \"one two\"" },
        { "a label sticking out of its box", ui => Label(ui, "a long line on one line", 10, 10, 60, 30).HorizontalOverflow = HorizontalWrapMode.Overflow, "sticks out of its box" },
        { "a label off the screen", ui => Label(ui, "far", 780, 10, 100, 30), "runs off the screen" },
        { "a label under a later canvas", ui =>
            {
                Label(ui, "hidden", 10, 10, 200, 30);
                var top = Canvas.Create("Top", 5);
                ui.Add<Image>("cover", 0, 0, 100, 100, top.RectTransform);
            }, "lies under Top/cover" },
        { "a label cut by a mask", ui =>
            {
                var view = ui.Add<Image>("view", 10, 10, 100, 30);
                view.SceneObject.AddComponent<RectMask2D>();
                Label(ui, "wider than the view", 0, 0, 300, 30, view.RectTransform);
            }, "is cut by the view it lies in" },
        { "lines of a scrolled list may leave its view", ui =>
            {
                var view = ui.Add<Image>("view", 10, 100, 200, 60);
                view.SceneObject.AddComponent<RectMask2D>();
                // Content shifted by -15 puts half of the 30 high label outside the view.
                var content = UIFixture.Rect("content", view.RectTransform, 0, -15, 200, 200);
                // The scroll area makes the difference from the mask case above: the player can
                // bring the cut line into view, so it is no fault.
                view.SceneObject.AddComponent<ScrollRect>().Content = content;
                Label(ui, "half out", 0, 0, 200, 30, content);
            }, null },
        { "a hidden group counts for nothing", ui =>
            {
                var group = ui.Add<Image>("group", 0, 0, 400, 400);
                // The buttons overlap, but at alpha 0 nobody sees them.
                group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
                Button(ui, "a", 10, 10, group.RectTransform);
                Button(ui, "b", 20, 10, group.RectTransform);
            }, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_what_a_player_would_see_wrong(string name, Action<UIFixture> build, string? problem)
    {
        _ = name;
        using var ui = new UIFixture(800, 600);
        build(ui);
        ui.Frame();
        var found = LayoutCheck.Find(ui.UI);
        // A clean case lists the unexpected messages when it fails; a faulty one may report others
        // beside the expected one.
        if (problem is null)
            Assert.True(found.Count == 0, string.Join("; ", found));
        else
            Assert.Contains(found, p => p.Contains(problem, StringComparison.Ordinal));
    }
}
