using System.Numerics;
using Ardent.Engine;

namespace Ardent.App.Dev;

/// <summary>
/// Development: what went wrong, over the game. A change that did not load stays on screen (file,
/// line, message) until the file loads; F8 opens and closes the list of recent script errors of
/// the runtime's log, each with its count, and a corner line says how many there are while it is closed.
/// </summary>
public sealed class DevOverlay : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F8;
    private const float Size = 16, Line = 20, Margin = 12;

    private static readonly Color Panel = new(0.08f, 0.02f, 0.03f, 0.86f);
    private static readonly Color Heading = new(1f, 0.55f, 0.5f, 1f);
    private static readonly Color Body = new(1f, 0.93f, 0.9f, 1f);
    private static readonly Color Quiet = new(1f, 0.8f, 0.75f, 0.9f);

    private readonly SortedDictionary<string, string> _failures = new(StringComparer.Ordinal);

    /// <summary>Whether the list of script errors is open (F8).</summary>
    public bool ErrorsShown { get; set; }

    /// <summary>Changes that did not load, by file: the message shown.</summary>
    public IReadOnlyDictionary<string, string> Failures => _failures;

    public static DevOverlay Create(EngineRuntime runtime)
    {
        var go = new SceneObject("DevOverlay");
        SceneObject.KeepAcrossScenes(go);
        return go.AddComponent<DevOverlay>();
    }

    public void ReloadFailed(string file, string message) => _failures[file] = message;

    /// <summary>The file loaded: its failure goes (a batch of files clears each of them).</summary>
    public void Cleared(string files)
    {
        foreach (var f in files.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            _failures.Remove(f);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(ToggleKey))
            ErrorsShown = !ErrorsShown;
    }

    protected override void OnOverlay(OverlayPainter painter)
    {
        float y = Margin;
        float width = Screen.Width - 2 * Margin;
        if (_failures.Count > 0)
        {
            var lines = new List<(string Text, Color Color)> { ("Live reload: not loaded, the previous version keeps running", Heading) };
            foreach (var (_, message) in _failures)
                foreach (var l in Wrap(message, painter, width - 2 * Margin).Take(6))
                    lines.Add((l, Body));
            y = Box(painter, y, width, lines);
        }
        var errors = EngineRuntime.Current.Errors;
        var recent = errors.Recent.Where(e => e.FromScript).ToList();
        if (ErrorsShown)
        {
            var lines = new List<(string Text, Color Color)> { ($"Script errors ({errors.ScriptTotal}; F8 closes)", Heading) };
            if (recent.Count == 0)
                lines.Add(("none", Quiet));
            foreach (var e in Enumerable.Reverse(recent).Take(8))
            {
                lines.Add(($"{e.LastSeen:HH:mm:ss}  x{e.Count}  {e.Message}", Body));
                foreach (var t in e.StackTrace.Split('\n').Skip(1).Take(3))
                    lines.Add(("    " + t.Trim(), Quiet));
            }
            Box(painter, y, width, lines);
        }
        else if (recent.Count > 0)
        {
            var text = $"{errors.ScriptTotal} script error{(errors.ScriptTotal == 1 ? "" : "s")} (F8)";
            var size = painter.MeasureText(text, Size);
            var at = new Vector2(Screen.Width - Margin - size.X - 12, Screen.Height - Margin - Line - 6);
            painter.DrawRect(new Rect(at.X - 6, at.Y - 3, size.X + 12, Line + 6), Panel);
            painter.DrawText(text, at, Size, Heading);
        }
    }

    private static float Box(OverlayPainter painter, float y, float width, List<(string Text, Color Color)> lines)
    {
        float height = lines.Count * Line + Margin;
        painter.DrawRect(new Rect(Margin, y, width, height), Panel);
        float ty = y + Margin / 2;
        foreach (var (text, color) in lines)
        {
            painter.DrawText(text, new Vector2(2 * Margin, ty), Size, color);
            ty += Line;
        }
        return y + height + Margin / 2;
    }

    private static IEnumerable<string> Wrap(string text, OverlayPainter painter, float width)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd();
            while (line.Length > 0)
            {
                int n = line.Length;
                while (n > 20 && painter.MeasureText(line[..n], Size).X > width)
                    n = line.LastIndexOf(' ', n - 1) is int sp and > 20 ? sp : n - 10;
                yield return line[..n];
                line = line[n..].TrimStart();
            }
        }
    }
}
