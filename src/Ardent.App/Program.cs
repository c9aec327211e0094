using Ardent.App;
using Ardent.App.Dev;
using Ardent.Lua;
using Ardent.Lua.Modules;
using Ardent.Client.Boot;
using Ardent.Client.Net;
using Ardent.Client.Voice;

if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

if (args.Length > 0 && args[0] == "lua")
{
    // A headless interpreter with the binding and every built-in module, for scripts and test suites.
    return LuaRunner.Run(args[1..], host =>
    {
        BuiltinModules.Register(host);
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        VoiceBinding.Register(host);
    });
}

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

// With nothing else configured the client talks to development servers started here.
using var dev = options.FirstScene ? null : DevEnvironment.StartIfUnconfigured();
bool autoConfirm = options.AutoConfirm || options.Headless;
int exitCode = AppHost.Run(options, options.FirstScene ? FirstScene.Build : runtime =>
{
    LaunchScene.Build(runtime, autoConfirm, options.Headless);
    if (options.DemoWalk)
        DevWalk.Start(runtime, options.Frames is null ? options.Screenshot : null, quitWhenDone: options.Frames is null);
    if (options.EnvironmentShots is { } shots)
        DevEnvironmentShots.Start(runtime, shots);
});
// The game connection ends before the servers do, so that its end is not reported as a failure.
if (dev is not null)
    ClientSocket.GetInstance().OnDestroy();
return exitCode;
