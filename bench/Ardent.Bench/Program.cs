using BenchmarkDotNet.Running;

// The benchmarks that are not BenchmarkDotNet jobs: the app's world in its own process, and
// side-by-side runs against native libraries (a script timed in two interpreters).
if (args.Length > 0 && Ardent.Bench.Smoke.Commands.FirstOrDefault(c => c.Name == args[0]).Run is { } command)
    return command(args[1..]);
if (args.Length > 0 && args[0] == "modules-child")
    return Ardent.Bench.LuaModules.ModuleRatios.RunChild(args[1..]);
if (args.Length > 0 && args[0] == "lpeg-native")
    return Ardent.Bench.LuaModules.ModuleRatios.Run(["lpeg", .. args[1..]]);

if (args.Length > 0 && args[0] == "smoke")
    return Ardent.Bench.Smoke.Run(args[1..]);

if (args.Length > 0 && args[0] == "blit-probe")
    return Ardent.Bench.PostFx.BlitProbe.Run(args[1..]);
if (args.Length > 0 && args[0] == "chain-ratio")
    return Ardent.Bench.PostFx.ChainRatio.Run(args[1..]);
if (args.Length > 0 && args[0] == "postfx-shots")
    return Ardent.Bench.PostFx.TierShots.Run(args[1..]);
if (args.Length > 0 && args[0] == "pass-costs")
    return Ardent.Bench.Rendering.PassCosts.Run(args[1..]);
if (args.Length > 0 && args[0] == "alloc-probe")
    return Ardent.Bench.Rendering.AllocProbe.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
