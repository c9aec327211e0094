using System.Globalization;
using Ardent.Engine;

namespace Ardent.App;

/// <summary>
/// Development: presses keys at given seconds after the demo's character is in the world, as a
/// player would, so that screenshots of actions can be taken unattended ("shot" takes the
/// screenshot, "quit" ends the run).
/// </summary>
public static class DevKeys
{
    private readonly record struct Step(string Key, double At);

    /// <summary>The list as given, or an error naming the bad entry.</summary>
    public static string Check(string list)
    {
        Parse(list);
        return list;
    }

    private static List<Step> Parse(string list)
    {
        var steps = new List<Step>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = part.LastIndexOf('@');
            // Index 0 means an empty key name and -1 means no '@' at all; both are refused. The
            // invariant culture reads "2.5" alike on every system.
            if (at <= 0 || !double.TryParse(part[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds < 0)
                throw new ArgumentException($"--demo-keys: '{part}' is not KEY@SECONDS");
            var key = part[..at];
            if (key != "shot" && key != "quit" && !Enum.TryParse<KeyCode>(key, true, out _))
                throw new ArgumentException($"--demo-keys: '{key}' is not a key name");
            steps.Add(new Step(key, seconds));
        }
        // Feed stops at the first step not yet due, so the steps must be in time order whatever
        // order the list has.
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        return steps;
    }

    public static void Start(EngineRuntime runtime, string list, string? screenshot)
    {
        var steps = Parse(list);
        double? since = null;
        int next = 0;
        KeyCode? held = null;
        void Feed()
        {
            // Runs before new steps, so a key pressed in one call is let go in the next.
            if (held is { } k)
            {
                runtime.Input.SetKey(k, false);
                held = null;
            }
            if (since is null)
            {
                if (SceneObject.Find("Player") is null)
                    return;
                since = runtime.Clock.Seconds;
            }
            double t = runtime.Clock.Seconds - since.Value;
            // With the player found at 12 s, "Space@1" fires in the first call at 13 s or later; a
            // slow frame may run several steps.
            while (next < steps.Count && steps[next].At <= t)
            {
                var step = steps[next++];
                Log.Info($"Demo keys: {step.Key} at {t:0.00} s.");
                if (step.Key == "shot")
                {
                    if (screenshot is not null)
                        runtime.RequestScreenshot(screenshot);
                }
                else if (step.Key == "quit")
                    runtime.App.Quit();
                else
                {
                    var key = Enum.Parse<KeyCode>(step.Key, true);
                    runtime.Input.SetKey(key, true);
                    held = key;
                }
            }
        }
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, Feed);
    }
}
