using Ardent.App;
#if !ARDENT_RELEASE
using Ardent.App.Dev;
#endif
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

#if !ARDENT_RELEASE
if (args.Length > 0 && args[0] == "new-game")
{
    if (args.Length != 2)
    {
        Console.Error.WriteLine("usage: Ardent.App new-game DIR");
        return 2;
    }
    return DevGame.Create(args[1], Console.Out, Console.Error);
}
#endif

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

#if ARDENT_RELEASE
    // A player's copy: its servers are the ones its settings name; it starts none of its own.
    bool autoConfirm = options.AutoConfirm || options.Headless;
    return AppHost.Run(options, options.FirstScene ? FirstScene.Build : runtime =>
    {
        if (ReleaseConfiguration.Problem() is { } problem)
        {
            LaunchFailure.Report(LaunchFailureKind.Configuration, problem, retry: null);
            return;
        }
        ClientComposition.Launch(runtime, autoConfirm, unattended: options.Headless);
    }, ["release build"]);
#else
    // With nothing else configured the client talks to development servers started here. The game
    // connection ends with the runtime, before the servers do, so that its end is not reported as a failure.
    // A game folder of the developer's own is built afresh and served instead of the shipped content.
    string? gameTree = null;
    if (options.Game is { } game)
    {
        if (DevGame.TryBuild(game, out var problem) is not { } built)
        {
            Console.Error.WriteLine("--game: " + problem);
            return 3;
        }
        options = options with { DataFolder = built.Data };
        gameTree = built.Server;
    }
    // The content a development run works from: watched for live reload, the offered update published from it.
    var content = options.FirstScene ? null
        : options.Game is { } own && options.ContentFolder is null && options.DevStart ? Path.Combine(Path.GetFullPath(own), "content")
        : DevDrivers.ContentFolder(options.ContentFolder, options.DevStart);
    using var dev = options.FirstScene ? null : DevEnvironment.StartIfUnconfigured(null, gameTree, contentFolder: content, quick: options.DevStart);
    bool autoConfirm = options.AutoConfirm || options.Headless || options.DevStart;
    string[] header = dev is null
        ? ["development servers: not started"]
        : [$"development servers: resources {dev.ResourceAddress}, login {dev.LoginAddress}, game port {dev.GamePort}"];
    return AppHost.Run(options with { Development = dev is not null }, options.FirstScene ? FirstScene.Build : runtime =>
    {
        dev?.Apply();
        ClientComposition.Launch(runtime, autoConfirm, unattended: options.Headless);
        DevDrivers.Start(runtime, new DevDriverRequest
        {
            Walk = options.DemoWalk,
            Say = options.DemoSay,
            Keys = options.DemoKeys,
            EnvironmentShots = options.EnvironmentShots,
            BenchWorld = options.BenchWorld,
            Quality = options.Quality,
            Screenshot = options.Screenshot,
            FrameLimit = options.Frames is not null,
            DevStart = options.DevStart,
            ContentFolder = content,
            ReloadShots = options.ReloadShots,
            Publish = dev is null ? null : dev.PublishContent,
        });
    }, header);
#endif
}
