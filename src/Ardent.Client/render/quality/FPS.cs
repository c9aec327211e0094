/*
 * Averages the frame rate over windows of just over half a second and paints it on the overlay,
 * with the content lines below it. In screen-log mode the overlay shows the logged lines instead,
 * and AddContent does nothing. The log's state belongs to the current runtime and not to a
 * component, so the static Log writes it and any FPS component can paint it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.Render.Quality;

/// <summary>The developer frame-rate read-out, and the time-stamped screen log.</summary>
public sealed class FPS : Behaviour
{
    private const float FontSize = 30f;
    private static readonly Color _red = Color.Red;

    public float lastInterval;
    public int frames;
    public float fps;
    private readonly List<string> _content = new();
    private string _contentStr = "";

    // The screen log of the current runtime.
    private sealed class ScreenLog
    {
        public bool IsScreenLog;
        public float FT;
        public readonly List<string> Lines = new();
    }

    private static ScreenLog S => ClientServices.Get<ScreenLog>();

    public static bool IsScreenLog { get => S.IsScreenLog; set => S.IsScreenLog = value; }
    private static float _fT { get => S.FT; set => S.FT = value; }
    private static List<string> _sLogs => S.Lines;

    public float Fps => fps;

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
            // Dividing by the time that really passed, not by 0.5, keeps a late frame from
            // inflating the rate: 30 frames in 0.6 seconds give 50.
            fps = frames / (now - lastInterval);
            frames = 0;
            lastInterval = now;
        }
    }

    protected override void OnOverlay(OverlayPainter painter)
    {
        if (IsScreenLog)
        {
            var sb = new StringBuilder();
            for (int i = _sLogs.Count - 1; i >= 0; i--)
                sb.Append(_sLogs[i]).Append('\n');
            DrawLines(painter, sb.ToString(), new Vector2(10, 10));
            return;
        }
        if (!AssetDataPath.IsFps)
            return;
        painter.DrawText("fps:" + fps.ToString("#0.00", CultureInfo.InvariantCulture), new Vector2(10, 10), FontSize, _red);
        DrawLines(painter, _contentStr, new Vector2(10, 40));
    }

    private static void DrawLines(OverlayPainter painter, string text, Vector2 at)
    {
        var lines = text.Split('\n');
        // Empty lines are not drawn but still count in i, so each leaves a gap of one row, 33
        // units.
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Length > 0)
                painter.DrawText(lines[i], at + new Vector2(0, i * FontSize * 1.1f), FontSize, _red);
    }

    public void AddContent(string content)
    {
        if (IsScreenLog)
            return;
        // Tested before the add, so the list holds at most 26 lines.
        if (_content.Count > 25)
            _content.RemoveAt(0);
        _content.Add(content);
        _contentStr = string.Join("\n", _content);
    }

    /// <summary>A time-stamped line of the screen log (screen-log mode only).</summary>
    public static void Log(string s)
    {
        if (!IsScreenLog)
            return;
        // Logged lines need a component to paint them, so one is made when no object named "FPS"
        // is found.
        if (SceneObject.Find("FPS") is null)
            new SceneObject("FPS").AddComponent<FPS>();
        // Rounded down to tenths: 12.37 is logged as 12.3, followed by the gap since the previous
        // logged line.
        float t = MathF.Floor((float)Time.RealTimeSinceStartup * 10f) / 10f;
        _sLogs.Add(s + "," + t.ToString(CultureInfo.InvariantCulture) + "差" + (t - _fT).ToString(CultureInfo.InvariantCulture));
        _fT = t;
        if (_sLogs.Count > 100)
            _sLogs.RemoveAt(0);
    }

    internal static IReadOnlyList<string> ScreenLogForTests => _sLogs;
}
