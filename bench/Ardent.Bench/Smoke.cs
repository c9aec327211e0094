using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench;

/// <summary>
/// Runs each benchmark of one class once, as BenchmarkDotNet would set it up but without measuring:
/// the global set-up for that benchmark, the iteration set-up, one call, the clean-ups; or one of
/// the <see cref="Commands"/> in its smoke form (its set-up and one tiny round). A benchmark that no
/// longer runs fails here instead of at the next measurement. Benchmarks read <see cref="Active"/>
/// to shrink their data to a size that runs in a moment.
/// </summary>
public static class Smoke
{
    public const string Variable = "ARDENT_BENCH_SMOKE";

    /// <summary>True in a single unmeasured run (this one, or a test's in its own process): a benchmark uses its smallest data.</summary>
    public static bool Active { get; set; } = Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>
    /// The benchmarks that are not BenchmarkDotNet classes (they time the app's own process or
    /// other interpreters): commands of this program, each reading <see cref="Active"/> for its smoke form.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<string[], int> Run)> Commands =
    [
        ("crowd-world", Crowd.CrowdWorldBench.Run),
        ("demo-world", Demo.DemoWorldBench.Run),
        ("modules", LuaModules.ModuleRatios.Run),
    ];

    /// <summary>The benchmark classes of this assembly, by name.</summary>
    public static IEnumerable<Type> Classes() =>
        typeof(Smoke).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>
    /// Runs the named class (full or short name) or command; "list" prints the classes, then the
    /// commands. Returns the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] == "list")
        {
            foreach (var t in Classes())
                Console.WriteLine(t.FullName);
            foreach (var (name, _) in Commands)
                Console.WriteLine(name);
            return 0;
        }
        Active = true;
        if (Commands.FirstOrDefault(c => c.Name == args[0]).Run is { } command)
        {
            Console.WriteLine("// smoke: " + args[0]);
            return command([]);
        }
        var type = Classes().SingleOrDefault(t => t.FullName == args[0] || t.Name == args[0])
            ?? throw new ArgumentException("no benchmark class " + args[0]);
        foreach (var method in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
        {
            // Every [Arguments] row of the method, or none.
            var rows = method.GetCustomAttributes<ArgumentsAttribute>().Select(a => a.Values).DefaultIfEmpty(Array.Empty<object?>()).ToList();
            foreach (var (values, arguments) in ParamCombinations(type).SelectMany(v => rows.Select(a => (v, a))))
            {
                var instance = Activator.CreateInstance(type)!;
                string label = type.Name + "." + method.Name + string.Concat(values.Select(v => " " + v.Member.Name + "=" + v.Value))
                    + (arguments.Length > 0 ? "(" + string.Join(", ", arguments) + ")" : "");
                foreach (var (member, value) in values)
                {
                    if (member is PropertyInfo p) p.SetValue(instance, value);
                    else ((FieldInfo)member).SetValue(instance, value);
                }
                Console.WriteLine("// smoke: " + label);
                Invoke<GlobalSetupAttribute>(instance, method);
                try
                {
                    Invoke<IterationSetupAttribute>(instance, method);
                    var result = method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, arguments, null);
                    if (result is Task task)
                        task.GetAwaiter().GetResult();
                    else if (result is ValueTask valueTask)
                        valueTask.AsTask().GetAwaiter().GetResult();
                    Invoke<IterationCleanupAttribute>(instance, method);
                }
                finally
                {
                    Invoke<GlobalCleanupAttribute>(instance, method);
                }
            }
        }
        return 0;
    }

    // Every combination of the [Params] values (one benchmark case each), or one empty one.
    private static List<List<(MemberInfo Member, object? Value)>> ParamCombinations(Type type)
    {
        var combos = new List<List<(MemberInfo, object?)>> { new() };
        foreach (var member in type.GetMembers().Where(m => m.GetCustomAttribute<ParamsAttribute>() is not null))
        {
            var values = member.GetCustomAttribute<ParamsAttribute>()!.Values;
            combos = combos.SelectMany(c => values.Select(v => new List<(MemberInfo, object?)>(c) { (member, v) })).ToList();
        }
        return combos;
    }

    // The set-up or clean-up methods of a kind that apply to this benchmark (no target, or this one among the targets).
    private static void Invoke<TAttribute>(object instance, MethodInfo benchmark)
        where TAttribute : TargetedAttribute
    {
        foreach (var m in instance.GetType().GetMethods())
        {
            var a = m.GetCustomAttribute<TAttribute>();
            if (a is null)
                continue;
            if (a.Targets is { Length: > 0 } targets && !targets.Contains(benchmark.Name))
                continue;
            m.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, [], null);
        }
    }
}
