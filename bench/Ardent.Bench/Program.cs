using BenchmarkDotNet.Running;

// Side-by-side runs against native libraries are not BenchmarkDotNet jobs: they time a script in two interpreters.
if (args.Length > 0 && args[0] == "modules")
    return Ardent.Bench.LuaModules.ModuleRatios.Run(args[1..]);
if (args.Length > 0 && args[0] == "modules-child")
    return Ardent.Bench.LuaModules.ModuleRatios.RunChild(args[1..]);
if (args.Length > 0 && args[0] == "lpeg-native")
    return Ardent.Bench.LuaModules.ModuleRatios.Run(["lpeg", .. args[1..]]);
if (args.Length > 0 && args[0] == "crowd-world")
    return Ardent.Bench.Crowd.CrowdWorldBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "demo-world")
    return Ardent.Bench.Demo.DemoWorldBench.Run(args[1..]);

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
