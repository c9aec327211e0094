using Ardent.App;

if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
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

return AppHost.Run(options, FirstScene.Build);
