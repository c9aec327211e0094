using Ardent.App;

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

    // With nothing else configured the client talks to development servers started here.
    using var dev = options.FirstScene ? null : DevEnvironment.StartIfUnconfigured();
    bool autoConfirm = options.AutoConfirm || options.Headless;
    int exitCode = AppHost.Run(options, options.FirstScene ? FirstScene.Build : runtime => LaunchScene.Build(runtime, autoConfirm));
    // The game connection ends before the servers do, so that its end is not reported as a failure.
    if (dev is not null)
        Ardent.Client.ClientSocket.GetInstance().OnDestroy();
    return exitCode;
}
