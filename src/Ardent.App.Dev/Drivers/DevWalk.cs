using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.App.Dev;

/// <summary>
/// Development: walks the demo's character once the scripts have put it in the world, with the
/// input a player would give (W held, then a click on the ground ahead); once it has run some
/// metres along the path it takes the screenshot (when asked), measures the frame rate for a few
/// seconds and, when asked, quits.
/// </summary>
internal static class DevWalk
{
    private const float HoldSeconds = 1.2f;

    private const double MeasureSeconds = 3;

    private enum Stage { WaitForPlayer, HoldW, Release, Clicked, Walking, Measuring, Done }

    public static void Start(EngineRuntime runtime, string? screenshot, bool quitWhenDone)
    {
        ClickToMove? mover = null;
        var stage = Stage.WaitForPlayer;
        double heldSince = 0;
        Vector3 clickedFrom = default;
        Vector2 clickAt = default;
        double measureFrom = 0, frameStart = 0, work = 0;
        int frames = 0;
        FrameRecorder? recorder = null;
        bool recorderWasOn = false;
        void FrameEnd()
        {
            if (stage == Stage.Measuring)
                work += runtime.Clock.Seconds - frameStart;
        }
        void Feed()
        {
            frameStart = runtime.Clock.Seconds;
            var now = runtime.Clock.Seconds;
            var input = runtime.Input;
            switch (stage)
            {
                case Stage.WaitForPlayer:
                    mover = SceneObject.Find("Player")?.GetComponent<ClickToMove>();
                    // Once the world shows (its controls are up): the server may still move the
                    // character to its spawn point while the loading screen is on.
                    if (mover is null || SceneObject.Find("WorldHud") is null)
                        return;
                    Log.Info("Demo walk: holding W.");
                    heldSince = now;
                    stage = Stage.HoldW;
                    break;
                case Stage.HoldW:
                    // The window feeds the real keyboard before each frame: hold the key again.
                    input.SetKey(KeyCode.W, true);
                    if (now - heldSince < HoldSeconds)
                        break;
                    input.SetKey(KeyCode.W, false);
                    if (PointAhead(mover!) is not { } screen)
                    {
                        Log.Warning("Demo walk: no ground ahead to click.");
                        stage = Stage.Done;
                        break;
                    }
                    clickAt = screen;
                    input.SetMousePosition(clickAt);
                    input.SetMouseButton(0, true);
                    stage = Stage.Release;
                    break;
                case Stage.Release:
                    input.SetMousePosition(clickAt);
                    input.SetMouseButton(0, false);
                    clickedFrom = mover!.Transform.Position;
                    stage = Stage.Clicked;
                    break;
                case Stage.Clicked:
                    // The release reached the controller in the frame before.
                    Log.Info($"Demo walk: clicked the ground at {clickAt}; path {(mover!.Agent.HasPath ? "found" : "not found")}.");
                    stage = mover.Agent.HasPath ? Stage.Walking : Stage.Done;
                    break;
                case Stage.Walking:
                    if (!EngineObject.IsAlive(mover) || Vector3.Distance(mover!.Transform.Position, clickedFrom) < 3f)
                        break;
                    Log.Info($"Demo walk: {Vector3.Distance(mover.Transform.Position, clickedFrom):0.0} m along the path, running {mover.IsMoving}.");
                    if (screenshot is not null)
                        runtime.RequestScreenshot(screenshot);
                    measureFrom = now;
                    frames = 0;
                    work = 0;
                    recorder = FrameRecorder.For(runtime);
                    recorderWasOn = recorder.Enabled;
                    recorder.Enabled = true;
                    stage = Stage.Measuring;
                    break;
                case Stage.Measuring:
                    // Frames per second in the world, the interface on top, the loop's own pacing included.
                    frames++;
                    if (now - measureFrom < MeasureSeconds)
                        break;
                    Log.Info($"Demo walk: {frames / (now - measureFrom):0.0} frames per second in the world ({frames} frames in {now - measureFrom:0.00} s, target {runtime.TargetFrameRate}); each frame's own work {work / Math.Max(1, frames - 1) * 1000:0.0} ms.");
                    Log.Info("Demo walk: where a frame went: " + Breakdown(recorder!, frames - 1));
                    recorder!.Enabled = recorderWasOn;
                    if (quitWhenDone)
                        runtime.App.Quit();
                    stage = Stage.Done;
                    break;
            }
        }
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, Feed);
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, FrameEnd);
    }

    /// <summary>
    /// The mean milliseconds of each part and pass over the newest <paramref name="frames"/>
    /// recorded frames, the world's passes apart from the rest, and the main thread's allocation.
    /// </summary>
    internal static string Breakdown(FrameRecorder rec, int frames)
    {
        int n = Math.Min(frames, rec.Count);
        if (n <= 0)
            return "no frames recorded";
        var parts = Enum.GetValues<FramePart>();
        var sb = new System.Text.StringBuilder();
        double passes = 0, rest = 0, bytes = 0, between = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        var passMs = new double[FrameRecorder.MaxPasses + 1];
        var partMs = new double[parts.Length];
        for (int f = 0; f < n; f++)
        {
            foreach (var part in parts)
                partMs[(int)part] += rec.Milliseconds(f, part);
            for (int p = 0; p <= FrameRecorder.MaxPasses; p++)
                passMs[p] += rec.PassMilliseconds(f, p);
            bytes += rec.AllocatedBytes(f);
            // The newest frame has no interval yet; the others' intervals less their work is the
            // time between frames (window events, pacing).
            if (f > 0)
                between += rec.IntervalMilliseconds(f) - rec.FrameMilliseconds(f);
            gen0 += rec.Collections(f, 0);
            gen1 += rec.Collections(f, 1);
            gen2 += rec.Collections(f, 2);
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var part in parts)
        {
            double ms = partMs[(int)part] / n;
            rest += ms;
            sb.Append(inv, $"{part} {ms:0.00}, ");
        }
        sb.Append("passes");
        var names = rec.PassNames;
        for (int p = 0; p <= FrameRecorder.MaxPasses; p++)
        {
            double ms = passMs[p] / n;
            passes += ms;
            if (ms >= 0.005)
                sb.Append(inv, $" {(p < names.Length ? names[p] : FrameRecorder.OtherPasses)} {ms:0.00},");
        }
        sb.Append(inv, $" sum of passes {passes:0.00} ms, the rest {rest:0.00} ms, between frames {(n > 1 ? between / (n - 1) : 0):0.00} ms; {bytes / n / 1024:0.0} KB allocated a frame; collections {gen0}/{gen1}/{gen2} in {n} frames");
        return sb.ToString();
    }

    // A point of the ground some way ahead and to the right of the character, on screen.
    private static Vector2? PointAhead(ClickToMove mover)
    {
        var cam = mover.Camera ?? Camera.Main;
        if (cam is null)
            return null;
        var forward = cam.Transform.Forward;
        forward = MathX.Normalized(new Vector3(forward.X, 0, forward.Z));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var target = mover.Transform.Position + forward * 12f + right * 5f;
        // Somewhere walkable (not inside a tree's clearance).
        if (Ardent.Engine.Navigation.NavMesh.Active is { } mesh && mesh.SamplePosition(target, out var hit, 6f))
            target = hit.Position;
        var p = cam.WorldToScreenPoint(target);
        if (p.Z <= 0)
            return null;
        return new Vector2(p.X, Screen.Height - p.Y);
    }
}
