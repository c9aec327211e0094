using System.Numerics;
using Ardent.Client.Boot;
using Ardent.Engine;

namespace Ardent.App;

/// <summary>
/// Drawn over everything while the start cannot go on: what went wrong, the detail, and two buttons,
/// retry (Enter) and quit (Escape). Drawn with the overlay so that it needs nothing that may have failed.
/// </summary>
public sealed class FailureScreen : Behaviour
{
    private static readonly Color Shade = Color.FromBytes(8, 10, 20, 230);
    private static readonly Color Panel = Color.FromBytes(36, 30, 44);
    private static readonly Color Edge = Color.FromBytes(255, 150, 70);
    private static readonly Color Title = Color.FromBytes(250, 236, 210);
    private static readonly Color Detail = Color.FromBytes(210, 200, 190);
    private static readonly Color ButtonFace = Color.FromBytes(92, 52, 40);

    public static void Add()
    {
        var o = new SceneObject("FailureScreen");
        SceneObject.KeepAcrossScenes(o);
        o.AddComponent<FailureScreen>();
    }

    private readonly record struct Layout(Rect Panel, Rect Retry, Rect Quit, float TitleSize, float DetailSize);

    private static Layout Place()
    {
        float w = Screen.Width, h = Screen.Height;
        float pw = MathF.Min(w * 0.8f, 900), ph = MathF.Min(h * 0.6f, 420);
        var panel = new Rect((w - pw) / 2, (h - ph) / 2, pw, ph);
        float bw = MathF.Min(220, pw * 0.35f), bh = MathF.Max(40, ph * 0.14f);
        float by = panel.Y + ph - bh - ph * 0.08f;
        return new Layout(panel,
            new Rect(panel.X + pw / 2 - bw - 20, by, bw, bh),
            new Rect(panel.X + pw / 2 + 20, by, bw, bh),
            MathF.Max(18, ph * 0.075f), MathF.Max(14, ph * 0.05f));
    }

    protected override void OnUpdate()
    {
        var app = EngineRuntime.Current.App;
        if (app.Failure is null)
            return;
        var input = EngineRuntime.Current.Input;
        var layout = Place();
        bool clicked = input.GetMouseButtonUp(0);
        var at = input.MousePosition;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || (clicked && layout.Retry.Contains(at)))
        {
            Log.Info("Failure screen: retry");
            app.Retry();
        }
        else if (input.GetKeyDown(KeyCode.Escape) || (clicked && layout.Quit.Contains(at)))
        {
            Log.Info("Failure screen: quit");
            app.Quit();
        }
    }

    protected override void OnOverlay(OverlayPainter p)
    {
        if (EngineRuntime.Current.App.Failure is not { } failure)
            return;
        var l = Place();
        p.DrawRect(new Rect(0, 0, Screen.Width, Screen.Height), Shade);
        p.DrawRect(new Rect(l.Panel.X - 2, l.Panel.Y - 2, l.Panel.Width + 4, l.Panel.Height + 4), Edge);
        p.DrawRect(l.Panel, Panel);
        float margin = l.Panel.Width * 0.06f;
        float width = l.Panel.Width - 2 * margin;
        float y = l.Panel.Y + l.Panel.Height * 0.1f;
        foreach (var line in Wrap(p, failure.Title, l.TitleSize, width, 3))
        {
            p.DrawText(line, new Vector2(l.Panel.X + margin, y), l.TitleSize, Title);
            y += l.TitleSize * 1.35f;
        }
        y += l.DetailSize * 0.6f;
        foreach (var line in Wrap(p, failure.Detail, l.DetailSize, width, 5))
        {
            p.DrawText(line, new Vector2(l.Panel.X + margin, y), l.DetailSize, Detail);
            y += l.DetailSize * 1.3f;
        }
        DrawButton(p, l.Retry, failure.Retry is null ? null : LaunchFailure.RetryText, l.TitleSize);
        DrawButton(p, l.Quit, LaunchFailure.QuitText, l.TitleSize);
    }

    private static void DrawButton(OverlayPainter p, Rect r, string? text, float size)
    {
        if (text is null)
            return;
        p.DrawRect(new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2), Edge);
        p.DrawRect(r, ButtonFace);
        var extent = p.MeasureText(text, size);
        p.DrawText(text, new Vector2(r.X + (r.Width - extent.X) / 2, r.Y + (r.Height - extent.Y) / 2), size, Title);
    }

    // Lines that fit the width, broken at spaces where there are any and between characters otherwise
    // (Chinese has no spaces); the last line ends in an ellipsis when there is more.
    private static List<string> Wrap(OverlayPainter p, string text, float size, float width, int maxLines)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            string rest = paragraph;
            while (rest.Length > 0)
            {
                int fit = rest.Length;
                while (fit > 1 && p.MeasureText(rest[..fit], size).X > width)
                    fit = Math.Max(1, fit * 3 / 4 == fit ? fit - 1 : Math.Max(fit - 1, fit * 9 / 10));
                if (fit < rest.Length && rest.LastIndexOf(' ', fit - 1) is int space and > 0)
                    fit = space + 1;
                lines.Add(rest[..fit].TrimEnd());
                rest = rest[fit..];
                if (lines.Count == maxLines)
                {
                    if (rest.Length > 0)
                        lines[^1] = lines[^1].Length > 1 ? lines[^1][..^1] + "…" : lines[^1];
                    return lines;
                }
            }
        }
        return lines;
    }
}
