using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "demo-world")
    return Ardent.Bench.Demo.DemoWorldBench.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
