using System.Globalization;
using System.Numerics;
using System.Text;
using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    public bool IsScreenLog;
    public float ScreenLogStamp;
    public readonly List<string> ScreenLog = new();
}

/// <summary>The developer frame-rate read-out, and the time-stamped screen log.</summary>
public sealed class FPS : Behaviour
{
    private const float FontSize = 30f;
    private const int MaxContent = 25;
    private const int MaxScreenLog = 100;
    private static readonly Color _red = Color.Red;

    public float lastInterval;
    public int frames;
    public float fps;
    private readonly List<string> _content = new();
    private string _contentStr = "";

    private static QualityContext S => QualityContext.Current;

    public float Fps => fps;

    /// <summary>Screen-log mode: the overlay shows the screen log instead of the frame rate.</summary>
    public static bool IsScreenLog
    {
        get => S.IsScreenLog;
        set => S.IsScreenLog = value;
    }

    protected override void OnStart()
    {
        lastInterval = (float)Time.RealTimeSinceStartup;
        frames = 0;
    }

    protected override void OnUpdate()
    {
        frames++;
        float now = (float)Time.RealTimeSinceStartup;
        if (now > lastInterval + 0.5f)
        {
            fps = frames / (now - lastInterval);
            frames = 0;
            lastInterval = now;
        }
    }

    protected override void OnOverlay(OverlayPainter painter)
    {
        var s = S;
        if (s.IsScreenLog)
        {
            var sb = new StringBuilder();
            for (int i = s.ScreenLog.Count - 1; i >= 0; i--)
                sb.Append(s.ScreenLog[i]).Append('\n');
            DrawLines(painter, sb.ToString(), new Vector2(10, 10));
            return;
        }
        if (!AssetDataPath.IsFps)
            return;
        painter.DrawText(FpsText(fps), new Vector2(10, 10), FontSize, _red);
        DrawLines(painter, _contentStr, new Vector2(10, 40));
    }

    internal static string FpsText(float value) => "fps:" + value.ToString("#0.00", CultureInfo.InvariantCulture);

    private static void DrawLines(OverlayPainter painter, string text, Vector2 at)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Length > 0)
                painter.DrawText(lines[i], at + new Vector2(0, i * FontSize * 1.1f), FontSize, _red);
    }

    /// <summary>An overlay line (not in screen-log mode); at most 26 are kept, the oldest go first.</summary>
    public void AddContent(string content)
    {
        if (S.IsScreenLog)
            return;
        if (_content.Count > MaxContent)
            _content.RemoveAt(0);
        _content.Add(content);
        _contentStr = string.Join("\n", _content);
    }

    internal string ContentForTests => _contentStr;

    /// <summary>
    /// A screen-log line (screen-log mode only): the text, ",", the time since start-up in tenths
    /// of a second, "差" and the time since the previous line. Makes the "FPS" object if needed.
    /// </summary>
    public static void Log(string s)
    {
        var c = S;
        if (!c.IsScreenLog)
            return;
        if (SceneObject.Find("FPS") is null)
            new SceneObject("FPS").AddComponent<FPS>();
        float t = MathF.Floor((float)Time.RealTimeSinceStartup * 10f) / 10f;
        c.ScreenLog.Add(s + "," + t.ToString(CultureInfo.InvariantCulture) + "差" + (t - c.ScreenLogStamp).ToString(CultureInfo.InvariantCulture));
        c.ScreenLogStamp = t;
        if (c.ScreenLog.Count > MaxScreenLog)
            c.ScreenLog.RemoveAt(0);
    }

    internal static IReadOnlyList<string> ScreenLogForTests => S.ScreenLog;
}
