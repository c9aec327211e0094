using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;
using Ardent.Client.Voice;

namespace Ardent.App.Dev;

/// <summary>The voice side of the development environment: the speech stand-in and the scripted hold of the talk button.</summary>
public static class DevVoice
{
    /// <summary>Serves the speech endpoints for the client's own credentials.</summary>
    public static void UseSpeechStandIn(Ardent.DevServices.DevServer server, VoiceSettings voice) =>
        server.UseSpeech(voice.ClientId, voice.ClientSecret);

    /// <summary>Points the client of the current runtime at the speech endpoints.</summary>
    public static void PointAtSpeechStandIn(Ardent.DevServices.DevServer server) =>
        VoiceSettings.Current = VoiceSettings.Current with { TokenUrl = server.SpeechTokenUrl, RecognitionUrl = server.SpeechRecognitionUrl };

    /// <summary>
    /// Once the talk button is on screen, puts a finger on it for <paramref name="hold"/> and lifts
    /// it, so the press reaches the button through the event system like a player's.
    /// </summary>
    public static void HoldTalkButton(EngineRuntime runtime, TimeSpan hold)
    {
        const int finger = 7;
        SceneObject? target = null;
        double pressedAt = -1;
        bool done = false;
        void Step()
        {
            if (done)
                return;
            var now = runtime.Clock.Seconds;
            if (target is null)
            {
                target = FindTalk();
                return; // laid out by the next frame
            }
            if (!EngineObject.IsAlive(target) || !target.ActiveInHierarchy)
            {
                Log.Warning("Demo voice: the talk button went away before it was released.");
                done = true;
                return;
            }
            if (pressedAt < 0)
            {
                var centre = Centre(target);
                pressedAt = now;
                Log.Info($"Demo voice: holding the talk button for {hold.TotalSeconds:0.#} s.");
                // Fed before the next frame's event pass, as the window feeds real input.
                runtime.MainThread.Post(() => runtime.Input.SetTouch(finger, centre));
                return;
            }
            if (now - pressedAt >= hold.TotalSeconds)
            {
                done = true;
                Log.Info("Demo voice: releasing the talk button.");
                runtime.MainThread.Post(() => runtime.Input.EndTouch(finger));
            }
        }
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, Step);
    }

    // The demo window's talk button, which the scripts wire to recording.
    private static SceneObject? FindTalk() => SceneObject.Find("DemoWindow/Talk");

    private static Vector2 Centre(SceneObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>()!.RootCanvas;
        var r = canvas.ScreenRectOf(target.RectTransform!);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
