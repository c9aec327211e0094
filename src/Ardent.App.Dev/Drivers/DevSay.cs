using System.Text.RegularExpressions;
using Ardent.Client.Common;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.App.Dev;

/// <summary>
/// Development: once the world's chat line shows, types a line into it and presses Say, as a
/// player would, again every few seconds while it waits; meanwhile it steps the character back and
/// forth so that the others see it move. It quits (with Escape) once it has seen another player move and a line
/// of theirs, and its own line come back from the game server, a little later (so that the other
/// window gets this one's too), or after a time limit, taking the screenshot (when asked) just before.
/// </summary>
internal static partial class DevSay
{
    private const double RepeatSeconds = 3;
    private const double GraceSeconds = 4;
    private const double DefaultLimitSeconds = 80;

    /// <summary>Names the seconds to wait for another player instead of 80 (a run that expects nobody).</summary>
    public const string LimitVariable = "ARDENT_DEMO_SAY_SECONDS";

    public static void Start(EngineRuntime runtime, string text, string? screenshot, bool quitWhenDone)
    {
        double limitSeconds = double.TryParse(Environment.GetEnvironmentVariable(LimitVariable), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var given) && given > 0 ? given : DefaultLimitSeconds;
        string? me = null;
        bool ownBack = false, otherChat = false, otherMoved = false;
        var gate = new object();
        void Watch(string message, string stack, LogKind kind)
        {
            lock (gate)
            {
                if (JoinedLine().Match(message) is { Success: true } j)
                    me = j.Groups[1].Value;
                else if (ChatLine().Match(message) is { Success: true } c)
                {
                    if (c.Groups[1].Value == me)
                        ownBack = true;
                    else
                        otherChat = true;
                }
                else if (MovesLine().IsMatch(message))
                    otherMoved = true;
            }
        }
        Log.MessageReceived += Watch;

        double started = -1, saidAt = -100, doneAt = -1, stepAt = 0;
        int said = 0;
        bool forward = true, quit = false;
        void Feed()
        {
            if (quit)
            {
                runtime.Input.SetKey(KeyCode.Escape, false);
                return;
            }
            var now = runtime.Clock.Seconds;
            var line = SceneObject.Find("WorldHud")?.FindChild("ChatBar/Line")?.GetComponent<InputField>();
            var say = SceneObject.Find("WorldHud")?.FindChild("ChatBar/Say")?.GetComponent<Button>();
            if (line is null || say is null)
                return;
            if (started < 0)
                started = now;
            bool seenAll;
            lock (gate)
                seenAll = ownBack && otherChat && otherMoved;
            if (seenAll && doneAt < 0)
            {
                doneAt = now;
                Log.Info("Demo say: saw another player move and talk, and this window's line came back.");
            }
            if (now - saidAt >= RepeatSeconds)
            {
                saidAt = now;
                line.Text = said == 0 ? text : $"{text} ({said + 1})";
                said++;
                say.OnClick.Invoke();
            }
            // Short steps forward and back keep the character moving while it waits.
            if (now >= stepAt)
            {
                forward = !forward;
                stepAt = now + 0.7;
            }
            runtime.Input.SetKey(forward ? KeyCode.W : KeyCode.S, true);
            runtime.Input.SetKey(forward ? KeyCode.S : KeyCode.W, false);
            if ((doneAt >= 0 && now - doneAt >= GraceSeconds) || now - started >= limitSeconds)
            {
                // Nobody came: the run did not do what it was asked, and ends as failed.
                if (doneAt < 0)
                    RunOutcome.GiveUp($"Demo say: nobody else came within {limitSeconds:0} s (another player moving {Seen(otherMoved)}, talking {Seen(otherChat)}; this window's line back {Seen(ownBack)}).");
                runtime.Input.SetKey(KeyCode.W, false);
                runtime.Input.SetKey(KeyCode.S, false);
                Log.MessageReceived -= Watch;
                quit = true;
                if (screenshot is not null)
                    runtime.RequestScreenshot(screenshot);
                // Quits as a player does: Escape, which the scripts answer by closing the connection first.
                if (quitWhenDone)
                    runtime.Input.SetKey(KeyCode.Escape, true);
            }
        }
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, Feed);
    }

    private static string Seen(bool seen) => seen ? "seen" : "not seen";

    [GeneratedRegex(@"^Game\.Net: joined the world as (.+) \(player \d+\)$")]
    private static partial Regex JoinedLine();

    [GeneratedRegex(@"^Game\.Net: chat from (.+?): ")]
    private static partial Regex ChatLine();

    [GeneratedRegex(@"^Game\.Players: .+ moves ")]
    private static partial Regex MovesLine();
}
