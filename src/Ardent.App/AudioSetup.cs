using Ardent.Engine;
using Ardent.Engine.Audio;
using Ardent.Engine.Raylib.Audio;
#if !ARDENT_RELEASE
using Ardent.App.Dev;
#endif

namespace Ardent.App;

/// <summary>The sound devices of the app's runtime: raylib playback and SDL capture, each with the engine's fallback.</summary>
public static class AudioSetup
{
    public static void Install(EngineRuntime runtime, AppOptions options)
    {
        // The recording device has no window of its own, so the headless run plays into silence.
        if (!options.Headless)
            AudioSystem.For(runtime).Backend = new RaylibAudioBackend();

        var capture = new SdlCaptureBackend();
        if (capture.Devices.Count > 0)
        {
            MicrophoneSystem.For(runtime).Backend = capture;
            Log.Info($"Microphone: capturing through '{capture.Driver}' from '{capture.Devices[0]}'.");
        }
        else
        {
            string reason = capture.UnavailableReason;
            capture.Dispose();
            MicrophoneSystem.For(runtime).Backend = new NoCaptureBackend(reason);
            Log.Warning("Microphone: no capture device (" + reason + "); voice recording is off.");
        }

#if !ARDENT_RELEASE
        if (options.DemoVoice)
            DevVoice.HoldTalkButton(runtime, TimeSpan.FromSeconds(2));
#endif
    }
}
