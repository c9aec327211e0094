/*
 * Audits the interface and returns its faults as text. Find updates the canvases, then Walk
 * descends from each root, carrying inherited alpha, clip and scroll state, and sorts what it
 * meets into widgets, labels and covers. Find then tests widgets against each other and by a
 * raycast at their centre, and labels against their box, the screen, their mask and the covers of
 * later canvases. Rectangles are compared in screen space, and a root's index in the sorted list
 * stands for its drawing order.
 */
using System.Numerics;

namespace Ardent.Engine.UI;

/// <summary>
/// What a player would find wrong in the interface as it stands: interactive widgets lying over
/// each other or under another canvas (so a click reaches something else), and labels cut off
/// (truncated, sticking out of their box, their mask or the screen, or under a canvas drawn over
/// them). Lines of a scrolled list may leave its view; that is what scrolling is for.
/// </summary>
public static class LayoutCheck
{
    /// <summary>
    /// Walk widens a label's box and clip by this much; with the half unit allowed in Contains,
    /// text may stick out by 2.5 before it is reported.
    /// </summary>
    private const float Slack = 2;

    private sealed record Widget(Selectable Selectable, Rect Rect, int Canvas);

    /// <summary>
    /// Bounds is the unmasked extent of the characters, while Box and Clip are already widened by
    /// Slack. A null Clip means no mask applies.
    /// </summary>
    private sealed record Label(Text Text, Rect Bounds, Rect Box, Rect? Clip, bool Scrolled, int Canvas);

    private sealed record Cover(Graphic Graphic, Rect Rect, int Canvas);

    /// <summary>Every problem found on the visible canvases of <paramref name="ui"/>, one line each.</summary>
    public static List<string> Find(UISystem ui)
    {
        ui.UpdateCanvases();
        var roots = new List<Canvas>();
        ui.SortedRoots(roots);
        var widgets = new List<Widget>();
        var labels = new List<Label>();
        var covers = new List<Cover>();
        for (int ci = 0; ci < roots.Count; ci++)
            Walk(roots[ci].Transform, roots[ci], ci, 1, null, false, widgets, labels, covers);

        var problems = new List<string>();
        var screen = ui.Runtime.Screen;
        var screenRect = new Rect(0, 0, screen.Width, screen.Height);
        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var (a, b) = (widgets[i], widgets[j]);
                // A widget nested in another shares its area by design, so such pairs are skipped.
                if (Related(a.Selectable.SceneObject, b.Selectable.SceneObject))
                    continue;
                if (Overlaps(a.Rect, b.Rect))
                    problems.Add($"{Name(a.Selectable.SceneObject)} overlaps {Name(b.Selectable.SceneObject)}");
            }
        }
        var hits = new List<RaycastResult>();
        foreach (var w in widgets)
        {
            // The rectangle was clipped in Walk, so a half-masked widget is probed in its visible
            // part. A hit on one of its own descendants counts as reaching it.
            ui.RaycastAll(w.Rect.Center, hits);
            if (hits.Count > 0 && !IsUnder(hits[0].SceneObject, w.Selectable.SceneObject))
                problems.Add($"{Name(w.Selectable.SceneObject)} cannot be clicked: {Name(hits[0].SceneObject)} lies over it");
        }
        foreach (var l in labels)
        {
            string what = $"the label \"{Short(l.Text.Value)}\" ({Name(l.Text.SceneObject)})";
            // Trailing whitespace does not count as lost text. A truncated label skips the other
            // checks, as its bounds cover only the characters that fit.
            if (l.Text.VisibleCharCount < l.Text.Value.TrimEnd().Length)
            {
                problems.Add($"{what} is cut off after \"{Short(l.Text.Value[..l.Text.VisibleCharCount].TrimEnd(), tail: true)}\"");
                continue;
            }
            if (!Contains(l.Box, l.Bounds))
                problems.Add($"{what} sticks out of its box");
            else if (!Contains(screenRect, l.Bounds))
                problems.Add($"{what} runs off the screen");
            else if (!l.Scrolled && l.Clip is { } clip && !Contains(clip, l.Bounds))
                problems.Add($"{what} is cut by the view it lies in");
            var seen = l.Clip is { } c ? UISystem.Intersect(l.Bounds, c) : l.Bounds;
            foreach (var cover in covers)
            {
                // Only a higher root index counts as lying over the label, so covers on its own
                // canvas are ignored. One report per label is enough.
                if (cover.Canvas > l.Canvas && Overlaps(seen, cover.Rect))
                {
                    problems.Add($"{what} lies under {Name(cover.Graphic.SceneObject)}");
                    break;
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// Collects from t and its subtree. Alpha, clip and scrolled are passed by value, so a change
    /// made here reaches descendants but not siblings.
    /// </summary>
    private static void Walk(Transform t, Canvas canvas, int ci, float alpha, Rect? clip, bool scrolled,
        List<Widget> widgets, List<Label> labels, List<Cover> covers)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        var rt = obj.RectTransform;
        var comps = obj.Components;
        // Groups and masks get a pass of their own, so they apply to this object's graphics
        // whatever the component order.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } when rt is not null:
                    var r = canvas.ScreenRectOf(rt);
                    clip = clip is { } c ? UISystem.Intersect(c, r) : r;
                    break;
            }
        }
        if (alpha <= 0.01f || rt is null)
            return;
        var own = canvas.ScreenRectOf(rt);
        var shown = clip is { } cl ? UISystem.Intersect(own, cl) : own;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Selectable { IsActiveAndEnabled: true } s when s.IsInteractable() && shown.Width > 0 && shown.Height > 0:
                    widgets.Add(new Widget(s, shown, ci));
                    break;
                // Labels count at a lower opacity than covers: colour alpha 0.5 in a group of 0.3
                // gives 0.15, enough to be checked as a label but too faint to hide one.
                case Text { IsActiveAndEnabled: true } text when text.Color.A * alpha > 0.05f && text.Value.Trim().Length > 0:
                    if (TextBounds(text, canvas) is { } bounds)
                        labels.Add(new Label(text, bounds, Grow(own, Slack), clip is { } lc ? Grow(lc, Slack) : null, scrolled, ci));
                    break;
                case Graphic { IsActiveAndEnabled: true } g when g is not Text && g.Color.A * alpha >= 0.2f && shown.Width > 0 && shown.Height > 0:
                    covers.Add(new Cover(g, shown, ci));
                    break;
            }
        }
        var scroll = obj.GetComponent<ScrollRect>();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A canvas with its own sorting does not share this root's place in the order, so ci
            // would be wrong for it.
            if (child.SceneObject.GetComponent<Canvas>() is { OverrideSorting: true })
                continue;
            // Marks the whole child branch that holds the scroll content, including a viewport in
            // between; sibling branches outside it stay unmarked.
            bool inList = scrolled || (scroll?.Content is { } content && IsUnder(content.SceneObject, child.SceneObject));
            Walk(child, canvas, ci, alpha, clip, inList, widgets, labels, covers);
        }
    }

    // The screen rectangle of the characters a label shows (spaces and tags take no room).
    private static Rect? TextBounds(Text text, Canvas canvas)
    {
        // Rebuilt first so that Characters and Lines match the text; Value is indexed in parallel
        // with Characters.
        text.Rebuild();
        var chars = text.Characters;
        var lines = text.Lines;
        var value = text.Value;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int n = Math.Min(text.VisibleCharCount, chars.Length);
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            if (c.IsTag || c.Advance <= 0 || char.IsWhiteSpace(value[i]) || c.Line >= lines.Length)
                continue;
            var line = lines[c.Line];
            x0 = MathF.Min(x0, c.CursorPosition.X);
            x1 = MathF.Max(x1, c.CursorPosition.X + c.Advance);
            y1 = MathF.Max(y1, line.Top);
            y0 = MathF.Min(y0, line.Top - line.NaturalHeight);
        }
        if (x0 > x1)
            return null;
        // Minimum and maximum are taken again after conversion, in case an axis runs the other way
        // on screen.
        var a = canvas.LocalToScreen(text.RectTransform, new Vector2(x0, y0));
        var b = canvas.LocalToScreen(text.RectTransform, new Vector2(x1, y1));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// The shared span must exceed one unit on both axes, so touching neighbours pass: 0 to 100 and
    /// 99 to 200 share just 1.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 1 && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 1;

    private static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static Rect Grow(Rect r, float by) => Rect.MinMax(r.XMin - by, r.YMin - by, r.XMax + by, r.YMax + by);

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor))
                return true;
        return false;
    }

    private static bool Related(SceneObject a, SceneObject b) => IsUnder(a, b) || IsUnder(b, a);

    private static string Name(SceneObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
            parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string Short(string s, bool tail = false)
    {
        // Newlines go so that a problem stays on one line. 37 characters plus three dots make 40;
        // tail keeps the end, where a truncated label stops.
        s = s.Replace('\n', ' ');
        return s.Length <= 40 ? s : tail ? "..." + s[^37..] : s[..37] + "...";
    }
}
