using System.Globalization;
using Ardent.Engine;

namespace Ardent.App.Dev;

/// <summary>
/// Development: presses keys at given seconds after the demo's character is in the world, as a
/// player would, so that screenshots of actions can be taken unattended ("shot" takes the
/// screenshot, "layout" logs what <see cref="Ardent.Engine.UI.LayoutCheck"/> finds wrong in the
/// interface, "click:PATH" clicks the interface object at that path, "quit" ends the run).
/// "others" holds the steps after it until another player is in view and counts their seconds
/// from then; "players" logs the other players as the crowd draws them (every half second over FROM-TO, and
/// whenever one of them changes clip).
/// </summary>
internal static class DevKeys
{
    private readonly record struct Step(string Key, double At, double Until);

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
            var when = at > 0 ? part[(at + 1)..].Split('-') : [];
            double until = 0;
            if (at <= 0 || when.Length is < 1 or > 2 || !double.TryParse(when[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds < 0
                || (when.Length == 2 && (!double.TryParse(when[1], NumberStyles.Float, CultureInfo.InvariantCulture, out until) || until < seconds)))
                throw new ArgumentException($"--demo-keys: '{part}' is not KEY@SECONDS or KEY@FROM-TO");
            var key = part[..at];
            if (key is not ("shot" or "quit" or "layout" or "others" or "players") && !key.StartsWith("click:", StringComparison.Ordinal) && !Enum.TryParse<KeyCode>(key, true, out _))
                throw new ArgumentException($"--demo-keys: '{key}' is not a key name");
            steps.Add(new Step(key, seconds, when.Length == 2 ? until : seconds));
        }
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        return steps;
    }

    public static void Start(EngineRuntime runtime, string list, string? screenshot)
    {
        var steps = Parse(list);
        double? since = null;
        int next = 0;
        // Keys down and the time to let them go; the window feeds the real keyboard each frame,
        // so a held key is pressed again every frame until then.
        var held = new List<(KeyCode Key, double Until)>();
        double offset = 0, nextLog = -1, logUntil = -1;
        bool waiting = false;
        string lastClips = "";
        void Feed()
        {
            // On the steps' clock, which starts again when "others" sees another player.
            double now = since is null ? 0 : runtime.Clock.Seconds - since.Value - offset;
            for (int i = held.Count - 1; i >= 0; i--)
            {
                bool down = now < held[i].Until;
                runtime.Input.SetKey(held[i].Key, down);
                if (!down)
                    held.RemoveAt(i);
            }
            if (since is null)
            {
                if (SceneObject.Find("Player") is null)
                    return;
                since = runtime.Clock.Seconds;
            }
            var crowd = SceneObject.Find("Crowd")?.GetComponent<Ardent.Client.Crowd.RemoteCrowd>();
            if (waiting)
            {
                if (crowd is null || crowd.Count == 0)
                    return;
                waiting = false;
                offset = runtime.Clock.Seconds - since.Value;
                Log.Info($"Demo keys: another player is in view at {offset:0.00} s.");
            }
            double t = runtime.Clock.Seconds - since.Value - offset;
            if (nextLog >= 0)
            {
                // Also whenever a clip changes: on a slow machine a short run can fall between the samples.
                var described = crowd?.Describe() ?? "";
                string clips = Clips(described);
                if (t >= nextLog || clips != lastClips)
                {
                    Log.Info($"Demo keys: the other players at {t:0.00} s:\n{described}");
                    if (t >= nextLog)
                        nextLog = t + 0.5 <= logUntil ? nextLog + 0.5 : -1;
                }
                lastClips = clips;
            }
            while (next < steps.Count && steps[next].At <= t && !waiting)
            {
                var step = steps[next++];
                Log.Info($"Demo keys: {step.Key} at {t:0.00} s.");
                if (step.Key == "others")
                    waiting = true;
                else if (step.Key == "players")
                {
                    nextLog = t;
                    logUntil = step.Until;
                }
                else if (step.Key == "shot")
                {
                    if (screenshot is not null)
                        runtime.RequestScreenshot(screenshot);
                }
                else if (step.Key == "quit")
                    runtime.App.Quit();
                else if (step.Key.StartsWith("click:", StringComparison.Ordinal))
                {
                    var path = step.Key["click:".Length..];
                    if (SceneObject.Find(path) is { } target)
                        Ardent.Engine.UI.EventSystem.Click(target);
                    else
                        Log.Warning("Demo keys: nothing to click at " + path);
                }
                else if (step.Key == "layout")
                {
                    var problems = Ardent.Engine.UI.LayoutCheck.Find(Ardent.Engine.UI.UISystem.For(runtime));
                    foreach (var p in problems)
                        Log.Info("Layout: " + p);
                    Log.Info($"Layout: {problems.Count} problems at {runtime.Screen.Width}x{runtime.Screen.Height}");
                }
                else
                {
                    var key = Enum.Parse<KeyCode>(step.Key, true);
                    runtime.Input.SetKey(key, true);
                    held.Add((key, Math.Max(step.Until, t + 1e-3)));
                }
            }
        }
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, Feed);
    }

    /// <summary>The clip words of the crowd's lines ("NAME plays CLIP at ..."), one a player.</summary>
    private static string Clips(string described)
    {
        var clips = new System.Text.StringBuilder();
        foreach (var line in described.Split('\n'))
        {
            int plays = line.IndexOf(" plays ", StringComparison.Ordinal);
            int at = plays < 0 ? -1 : line.IndexOf(" at ", plays + 7, StringComparison.Ordinal);
            if (at > 0)
                clips.Append(line, plays + 7, at - plays - 7).Append(' ');
        }
        return clips.ToString();
    }
}
