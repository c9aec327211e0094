using Ardent.App;
using Ardent.App.Dev;
using Ardent.Engine;
using Ardent.Lua;
using Ardent.Lua.Modules;
using Ardent.Client.Boot;
using Ardent.Client.Voice;

if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

if (args.Length > 0 && args[0] == "lua")
{
    // A headless interpreter with the binding and every built-in module, for scripts and test suites.
    // The client's static members live in a runtime, so the interpreter gets one.
    using var runtime = new EngineRuntime();
    ClientComposition.Compose(runtime);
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

// With nothing else configured the client talks to development servers started here. The game
// connection ends with the runtime, before the servers do, so that its end is not reported as a failure.
using var dev = options.FirstScene ? null : DevEnvironment.StartIfUnconfigured();
bool autoConfirm = options.AutoConfirm || options.Headless;
return AppHost.Run(options, options.FirstScene ? FirstScene.Build : runtime =>
{
    dev?.Apply();
    ClientComposition.Launch(runtime, autoConfirm);
});
