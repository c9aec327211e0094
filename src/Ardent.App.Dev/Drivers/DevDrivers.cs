using Ardent.Engine;

namespace Ardent.App.Dev;

/// <summary>What the development drivers are asked to do in one run; all off by default.</summary>
public sealed record DevDriverRequest
{
    /// <summary>Walk the character once the world shows (<see cref="DevWalk"/>).</summary>
    public bool Walk { get; init; }

    /// <summary>Say this line in the chat and wait for another player (<see cref="DevSay"/>).</summary>
    public string? Say { get; init; }

    /// <summary>Press keys at given seconds (<see cref="DevKeys"/>); checked by <see cref="DevDrivers.CheckKeys"/>.</summary>
    public string? Keys { get; init; }

    /// <summary>Write the environment effects' pictures into this folder (<see cref="DevEnvironmentShots"/>).</summary>
    public string? EnvironmentShots { get; init; }

    /// <summary>Time frames of the world into this file (<see cref="WorldBenchRecorder"/>).</summary>
    public string? BenchWorld { get; init; }

    /// <summary>The graphics tier (1 to 4) the run starts at, stored as the player's choice; null: the stored one.</summary>
    public int? Quality { get; init; }

    /// <summary>The screenshot file the run was asked for, if any.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The run stops after a given number of frames, so no driver quits it.</summary>
    public bool FrameLimit { get; init; }

    /// <summary>The quick development start: no logos, prompts and login answered at once (<see cref="DevStart"/>).</summary>
    public bool DevStart { get; init; }

    /// <summary>The content folder to watch for live reload (<see cref="LiveReload"/>); null: none.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>A folder for a picture of the game after each live reload, and of the world once shown.</summary>
    public string? ReloadShots { get; init; }

    /// <summary>Publishes the content folder to the development tree (the development servers'); null without them.</summary>
    public Func<string, int?>? Publish { get; init; }
}

/// <summary>
/// The one way from the app to the development drivers: they act as a player would (keys, clicks,
/// chat) and take pictures or timings; a build without the development project has none.
/// </summary>
public static class DevDrivers
{
    /// <summary>The preference the demo's scripts keep the graphics tier in (1 lowest to 4).</summary>
    public const string GraphicsTierKey = "GraphicsTier";

    /// <summary>The key list of <c>--demo-keys</c> as given, or an <see cref="ArgumentException"/> naming what is wrong.</summary>
    public static string CheckKeys(string list) => DevKeys.Check(list);

    // A picture once the demo's screen is up in the world (a second after the character appears).
    private static void WorldShot(EngineRuntime runtime, string path)
    {
        double? since = null;
        bool taken = false;
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, () =>
        {
            if (taken)
                return;
            if (since is null)
            {
                if (SceneObject.Find("Player") is not null && SceneObject.Find("WorldHud") is not null)
                    since = runtime.Clock.Seconds;
                return;
            }
            if (runtime.Clock.Seconds - since.Value < 1)
                return;
            taken = true;
            runtime.RequestScreenshot(path);
            Log.Info("Development: screenshot of the world " + path);
        });
    }

    /// <summary>
    /// The content folder a development run works from: the one given, else with the development
    /// start the repository's content folder the app was built from (null when there is none).
    /// </summary>
    public static string? ContentFolder(string? given, bool devStart)
    {
        if (given is not null)
            return Directory.Exists(given) && File.Exists(Path.Combine(given, Ardent.Pack.PackSettings.FileName))
                ? Path.GetFullPath(given)
                : throw new ArgumentException($"--content: '{given}' is not a content folder (no {Ardent.Pack.PackSettings.FileName} in it).");
        if (!devStart)
            return null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")) && File.Exists(Path.Combine(dir.FullName, "content", Ardent.Pack.PackSettings.FileName)))
                return Path.Combine(dir.FullName, "content");
        return null;
    }

    /// <summary>Starts the drivers <paramref name="request"/> asks for on <paramref name="runtime"/>, after the client is launched.</summary>
    public static void Start(EngineRuntime runtime, DevDriverRequest request)
    {
        // Before the scripts' first frame: they apply a stored tier and measure none.
        if (request.Quality is int tier)
            runtime.Preferences.SetInt(GraphicsTierKey, tier);
        if (request.DevStart)
            DevStart.Start(runtime);
        if (request.ContentFolder is { } content)
            runtime.Services.GetOrAdd(() => LiveReload.Start(runtime, content, request.ReloadShots, request.Publish));
        if (request.ReloadShots is { } reloadShots)
            WorldShot(runtime, Path.Combine(reloadShots, "world.png"));
        if (request.Walk)
            DevWalk.Start(runtime, !request.FrameLimit && request.Say is null ? request.Screenshot : null,
                quitWhenDone: !request.FrameLimit && request.Say is null);
        if (request.BenchWorld is { } benchFile)
            WorldBenchRecorder.Start(runtime, benchFile);
        if (request.Say is { } line)
            DevSay.Start(runtime, line, request.FrameLimit ? null : request.Screenshot, quitWhenDone: !request.FrameLimit);
        if (request.Keys is not null)
            DevKeys.Start(runtime, request.Keys, request.Screenshot);
        if (request.EnvironmentShots is { } shots)
            DevEnvironmentShots.Start(runtime, shots);
    }
}
