using Ardent.Client.Bundles;
using Ardent.Client.Common;
using Ardent.Client.HotUpdate;
using Ardent.Client.Net;
using Ardent.Client.Render.Character;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Sdk;
using Ardent.Client.UI;
using Ardent.Client.Voice;
using Ardent.Client.Web;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.Boot;

/// <summary>
/// Puts the client together on a runtime. Everything the client keeps lives in the runtime's
/// services: each folder installs what it keeps from one call here, so this list is the whole
/// client, in the order its services are disposed in reverse. This is also where the choices are
/// made that the folders below boot/ may not make themselves, and where the first scene is built.
/// </summary>
public static class ClientComposition
{
    /// <summary>Wires the client into <paramref name="runtime"/>; the app does it once, every test runtime too.</summary>
    public static void Compose(EngineRuntime runtime)
    {
        // The client's static members reach the runtime current on the calling thread.
        if (!ReferenceEquals(EngineRuntime.CurrentOrNull, runtime))
            throw new InvalidOperationException("The client is composed on its runtime's own thread.");
        if (runtime.Services.Has<ClientWiring>())
            throw new InvalidOperationException("The client is already composed on this runtime.");
        var services = runtime.Services;
        CommonServices.Install(services);
        BundleServices.Install(services);
        WebServices.Install(services);
        NetServices.Install(services);
        SdkServices.Install(services);
        VoiceServices.Install(services);
        HotUpdateServices.Install(services);
        BootServices.Install(services);
        UIServices.Install(services);
        PostFxServices.Install(services);
        EnvironmentServices.Install(services);
        CharacterServices.Install(services);

        var wiring = services.Get<ClientWiring>();
        // Resolving the folders creates the SDK facade, which speaks through the Android bridge; off
        // Android the bridge finds no native classes and the default answers stand.
        wiring.CreateSdk = static () => SDKManager.GetInstance();
        SDKManager.CreateApi = static () => new SDKForAndroid();
        // The update controller hands over to the script host when it is done.
        wiring.LaunchScripts = static () => TotalManager.GetInstance();
        // Asynchronous bundle loads run on the script host's long-lived object.
        wiring.BundleOperationHost = static () => TotalManager.GetInstance();
        // The launcher's language is a setting of the launcher's own file.
        wiring.LanguageSetting = static () => HotUpdateSettings.Current.Language;
        // Damaged content that a second fetch did not mend stops the game with the failure screen.
        wiring.ContentFailed = static (detail, retry) => LaunchFailure.Report(LaunchFailureKind.Data, detail, retry);
    }

    /// <summary>
    /// Composes the client and builds its first scene: the launcher object carrying the launch
    /// sequence, and the event system. Unattended runs (headless, or asked for) also answer the
    /// launcher's yes/no prompts yes, as a player would.
    /// </summary>
    /// <param name="unattended">No one can answer (headless): a file that never downloads is retried a bounded number of times, then the run fails.</param>
    public static void Launch(EngineRuntime runtime, bool autoConfirm, bool unattended = false)
    {
        if (!runtime.Services.Has<ClientWiring>())
            Compose(runtime);
        runtime.TargetFrameRate = 30;
        RunOutcome.PlayExpected = true;
        if (unattended)
            HotUpdateSettings.Current = HotUpdateSettings.Current with { Unattended = true };
        EventSystem.Create();
        var launcher = new SceneObject("Launcher");
        launcher.AddComponent<LaunchMono>();
        if (autoConfirm)
        {
            var confirm = new SceneObject("AutoConfirm");
            SceneObject.KeepAcrossScenes(confirm);
            confirm.AddComponent<AutoConfirm>();
        }
    }
}
