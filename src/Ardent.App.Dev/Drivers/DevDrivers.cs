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

    /// <summary>The screenshot file the run was asked for, if any.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The run stops after a given number of frames, so no driver quits it.</summary>
    public bool FrameLimit { get; init; }
}

/// <summary>
/// The one way from the app to the development drivers: they act as a player would (keys, clicks,
/// chat) and take pictures or timings; a build without the development project has none.
/// </summary>
public static class DevDrivers
{
    /// <summary>The key list of <c>--demo-keys</c> as given, or an <see cref="ArgumentException"/> naming what is wrong.</summary>
    public static string CheckKeys(string list) => DevKeys.Check(list);

    /// <summary>Starts the drivers <paramref name="request"/> asks for on <paramref name="runtime"/>, after the client is launched.</summary>
    public static void Start(EngineRuntime runtime, DevDriverRequest request)
    {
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
