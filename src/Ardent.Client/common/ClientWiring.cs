using Ardent.Engine;

namespace Ardent.Client.Common;

/// <summary>
/// The few calls a folder makes into one it may not name (the folders below boot/ never name
/// boot/, and common/ names no other folder). The composition in boot/ sets them on every runtime;
/// tests may put their own in place.
/// </summary>
public sealed class ClientWiring
{
    /// <summary>Creates the SDK facade once the folders are resolved.</summary>
    public Action CreateSdk { get; set; } = NotComposed;

    /// <summary>Starts the script host when the update controller is done.</summary>
    public Action LaunchScripts { get; set; } = NotComposed;

    /// <summary>The long-lived behaviour that hosts asynchronous bundle loads (the script host's object).</summary>
    public Func<Behaviour> BundleOperationHost { get; set; } = static () => { NotComposed(); return null!; };

    /// <summary>The configured "language" setting of the launcher's texts (<see cref="LanguageConfig.Settings"/>).</summary>
    public Func<string> LanguageSetting { get; set; } = static () => LanguageConfig.SystemSetting;

    /// <summary>Content of the game's own version does not load even fetched again: the detail, and how to try again.</summary>
    public Action<string, Action?> ContentFailed { get; set; } = static (detail, _) => Ardent.Engine.Log.Error("Content failed: " + detail);

    /// <summary>The wiring of the current runtime.</summary>
    public static ClientWiring Current => ClientServices.Get<ClientWiring>();

    private static void NotComposed() =>
        throw new InvalidOperationException("The client is not composed on this runtime; call ClientComposition.Compose first.");
}
