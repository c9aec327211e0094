using BenchmarkDotNet.Running;

// Side-by-side runs against native libraries are not BenchmarkDotNet jobs: they time a script in two interpreters.
if (args.Length > 0 && args[0] == "lpeg-native")
    return Ardent.Bench.Lpeg.LpegNativeComparison.Run(args[1..]);
if (args.Length > 0 && args[0] == "crowd-world")
    return Ardent.Bench.Crowd.CrowdWorldBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "demo-world")
    return Ardent.Bench.Demo.DemoWorldBench.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
