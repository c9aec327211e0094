using Ardent.App;
using Ardent.App.Dev;
using Ardent.Client.Boot;

if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

if (args.Length > 0 && args[0] == "lua")
    return ScriptRunner.Run(args[1..]);

if (args.Length > 0 && args[0] == "binding-reference")
    return ScriptRunner.WriteReference(args[1..]);

return RunApp(args);

// Kept apart from the runner so that starting a script loads none of the app's assemblies.
static int RunApp(string[] args)
{
    AppOptions options;
    try
    {
        options = AppOptions.Parse(args);
    }
    catch (ArgumentException ex)
    {
        Console.Error.WriteLine(ex.Message);
        Console.Error.WriteLine(AppOptions.Usage);
        return 2;
    }

    // With nothing else configured the client talks to development servers started here. The game
    // connection ends with the runtime, before the servers do, so that its end is not reported as a failure.
    using var dev = options.FirstScene ? null : DevEnvironment.StartIfUnconfigured();
    bool autoConfirm = options.AutoConfirm || options.Headless;
    string[] header = dev is null
        ? ["development servers: not started"]
        : [$"development servers: resources {dev.ResourceAddress}, login {dev.LoginAddress}, game port {dev.GamePort}"];
    return AppHost.Run(options with { Development = dev is not null }, options.FirstScene ? FirstScene.Build : runtime =>
    {
        dev?.Apply();
        ClientComposition.Launch(runtime, autoConfirm, unattended: options.Headless);
        if (options.DemoWalk)
            DevWalk.Start(runtime, options.Frames is null && options.DemoSay is null ? options.Screenshot : null,
                quitWhenDone: options.Frames is null && options.DemoSay is null);
        if (options.BenchWorld is { } benchFile)
            WorldBenchRecorder.Start(runtime, benchFile);
        if (options.DemoSay is { } line)
            DevSay.Start(runtime, line, options.Frames is null ? options.Screenshot : null, quitWhenDone: options.Frames is null);
        if (options.DemoKeys is not null)
            DevKeys.Start(runtime, options.DemoKeys, options.Screenshot);
        if (options.EnvironmentShots is { } shots)
            DevEnvironmentShots.Start(runtime, shots);
    }, header);
}
