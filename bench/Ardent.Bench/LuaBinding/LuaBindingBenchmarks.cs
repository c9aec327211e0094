/*
 * Measures the cost of crossing from Lua into C# through three bindings that call one shared
 * BenchTarget. Setup prepares a separate Lua state for each binding and compiles every loop in
 * advance, keeping a registry reference or function object for it. A benchmark then only invokes
 * its prepared loop, and BenchmarkDotNet divides the time by the number of calls. The categories
 * keep each kind of call beside its own KeraLua baseline; the value type category has none.
 */
using System.Numerics;
using Ardent.Lua;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using KeraLua;

namespace Ardent.Bench.LuaBinding;

/// <summary>
/// The methods do next to no work, so that the time measured is that of passing arguments and
/// results. Each stands for one kind of crossing: static, property, instance, struct and array.
/// </summary>
public sealed class BenchTarget
{
    public static double Add(double a, double b) => a + b;
    public double Value { get; set; }
    public double Step(double x) => Value + x;
    public Vector3 Scale(Vector3 v) => v * 2;
    /// <summary>
    /// The with expression changes a copy, so the caller's key frame keeps its time.
    /// </summary>
    public Ardent.Engine.Animation.Keyframe Shift(Ardent.Engine.Animation.Keyframe k) => k with { Time = k.Time + 1 };
    public static int Sum(int[] xs) { int s = 0; foreach (var x in xs) s += x; return s; }
}

[LuaExpose(typeof(BenchTarget), "Add Value Step Scale Shift Sum")]
internal static partial class BenchBinding { }

/// <summary>
/// A Lua loop of <see cref="Calls"/> calls into C#, per kind of call: (a) a function registered
/// with KeraLua directly (the baseline of each category), (b) the generated binding, (c) NLua's
/// reflection binding. Figures are per call.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaBindingBenchmarks
{
    /// <summary>
    /// Must equal the 1000 written out in the Lua loops, because the figures per call are the
    /// loop's time divided by this constant.
    /// </summary>
    private const int Calls = 1000;

    private KeraLua.Lua _raw = null!;
    private LuaHost _host = null!;
    private NLua.Lua _nlua = null!;
    private readonly BenchTarget _target = new();
    /// <summary>
    /// Holds the delegates registered with the raw state. Lua stores only a native function
    /// pointer, which the garbage collector does not see, so without this list a delegate could be
    /// collected while Lua can still call it.
    /// </summary>
    private readonly List<LuaFunction> _keep = [];
    /// <summary>
    /// Registry references of the compiled raw loops, as returned by RawLoop.
    /// </summary>
    private int _rawStatic, _rawInstance, _rawProperty, _rawVector;
    private LuaFunctionRef _genStatic = null!, _genInstance = null!, _genProperty = null!, _genVector = null!;
    private LuaFunctionRef _genKeyframe = null!, _genArray = null!;
    private NLua.LuaFunction _nStatic = null!, _nInstance = null!, _nProperty = null!, _nVector = null!;

    /// <summary>
    /// Adds 1 to 1000 through C#, giving 500500. The generated binding and NLua run the same four
    /// sources; the raw state shares just this one, since it has no object t to call methods on.
    /// </summary>
    private const string StaticLoop = "local s = 0 for i = 1, 1000 do s = add(s, i) end return s";
    /// <summary>
    /// Each pass overwrites s, so the result is that of the last call, Value + 1000.
    /// </summary>
    private const string InstanceLoop = "local s = 0 for i = 1, 1000 do s = t:Step(i) end return s";
    /// <summary>
    /// Each pass makes one write and one read, so a figure per call in this category covers both.
    /// </summary>
    private const string PropertyLoop = "local s = 0 for i = 1, 1000 do t.Value = i s = s + t.Value end return s";
    /// <summary>
    /// Scales v0 itself every time and not the previous result, so the values do not grow: (1, 2,
    /// 3) gives (2, 4, 6).
    /// </summary>
    private const string VectorLoop = "local v = v0 for i = 1, 1000 do v = t:Scale(v0) end return v";

    [GlobalSetup]
    public void Setup()
    {
        SetupRaw();
        SetupGenerated();
        SetupNLua();
    }

    // (a) plain KeraLua functions doing the same work by hand.
    private void SetupRaw()
    {
        _raw = new KeraLua.Lua();
        Register("add", l => { l.PushNumber(l.ToNumber(1) + l.ToNumber(2)); return 1; });
        Register("step", l => { l.PushNumber(_target.Value + l.ToNumber(1)); return 1; });
        Register("getv", l => { l.PushNumber(_target.Value); return 1; });
        Register("setv", l => { _target.Value = l.ToNumber(1); return 0; });
        Register("scale", l =>
        {
            // The key names are fetched from the registry by number, which avoids making a Lua
            // string from a C# one on each call. RawGet(1) replaces the key on top of the stack
            // with that field of the argument table, so three values are left for Pop(3) to
            // remove.
            l.RawGetInteger(LuaRegistry.Index, _kx); l.RawGet(1); float x = (float)l.ToNumber(-1);
            l.RawGetInteger(LuaRegistry.Index, _ky); l.RawGet(1); float y = (float)l.ToNumber(-1);
            l.RawGetInteger(LuaRegistry.Index, _kz); l.RawGet(1); float z = (float)l.ToNumber(-1);
            l.Pop(3);
            var r = _target.Scale(new Vector3(x, y, z));
            // The table is created with room for its three named fields, so it need not grow. Each
            // RawSet(-3) takes the key and the value off the stack and leaves the table on top as
            // the result.
            l.CreateTable(0, 3);
            l.RawGetInteger(LuaRegistry.Index, _kx); l.PushNumber(r.X); l.RawSet(-3);
            l.RawGetInteger(LuaRegistry.Index, _ky); l.PushNumber(r.Y); l.RawSet(-3);
            l.RawGetInteger(LuaRegistry.Index, _kz); l.PushNumber(r.Z); l.RawSet(-3);
            return 1;
        });
        // Ref takes the string off the stack and returns its number in the registry. The scale
        // function reads these fields when it is called, so it is enough that they are set before
        // the first loop runs.
        _raw.PushString("x"); _kx = _raw.Ref(LuaRegistry.Index);
        _raw.PushString("y"); _ky = _raw.Ref(LuaRegistry.Index);
        _raw.PushString("z"); _kz = _raw.Ref(LuaRegistry.Index);
        _raw.DoString("v0 = { x = 1, y = 2, z = 3 }");
        _rawStatic = RawLoop(StaticLoop);
        // The raw loops call global functions in place of t's members, with the same number of
        // crossings per pass as the shared sources.
        _rawInstance = RawLoop("local s = 0 for i = 1, 1000 do s = step(i) end return s");
        _rawProperty = RawLoop("local s = 0 for i = 1, 1000 do setv(i) s = s + getv() end return s");
        _rawVector = RawLoop("local v = v0 for i = 1, 1000 do v = scale(v0) end return v");
    }

    private int _kx, _ky, _kz;

    private void Register(string name, Func<KeraLua.Lua, int> body)
    {
        // Lua calls back with a bare state pointer, which FromIntPtr turns into the wrapper the
        // body expects. The delegate goes into the list before it is registered.
        LuaFunction fn = p => body(KeraLua.Lua.FromIntPtr(p));
        _keep.Add(fn);
        _raw.Register(name, fn);
    }

    /// <summary>
    /// Compiles a loop without running it and parks the function in the registry. Ref takes it off
    /// the stack, so the stack is level again.
    /// </summary>
    private int RawLoop(string source)
    {
        if (_raw.LoadString(source) != LuaStatus.OK)
            throw new InvalidOperationException(_raw.ToString(-1, false));
        return _raw.Ref(LuaRegistry.Index);
    }

    private double RunRaw(int loop)
    {
        // Pushes the stored function, which PCall then consumes, leaving one result. A Lua error
        // becomes an exception, so a broken loop cannot be timed as a fast one.
        _raw.RawGetInteger(LuaRegistry.Index, loop);
        if (_raw.PCall(0, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(_raw.ToString(-1, false));
        // The vector loop returns a table, for which this gives 0; the three fields are not read
        // back here.
        double r = _raw.Type(-1) == LuaType.Number ? _raw.ToNumber(-1) : 0;
        _raw.Pop(1);
        return r;
    }

    // (b) the generated binding.
    private void SetupGenerated()
    {
        _host = new LuaHost();
        // Must come before the scripts below, which refer to BenchTarget by name.
        BenchBinding.Register(_host);
        _host.Globals["t"] = _target;
        _host.Globals["add"] = null;
        _host.DoString("add = BenchTarget.Add v0 = Vector3(1, 2, 3)");
        // The script runs once and returns an inner function, its first result. Keeping that
        // function leaves compilation out of the measurement.
        _genStatic = (LuaFunctionRef)_host.DoString("return function() " + StaticLoop + " end")[0]!;
        _genInstance = (LuaFunctionRef)_host.DoString("return function() " + InstanceLoop + " end")[0]!;
        _genProperty = (LuaFunctionRef)_host.DoString("return function() " + PropertyLoop + " end")[0]!;
        _genVector = (LuaFunctionRef)_host.DoString("return function() " + VectorLoop + " end")[0]!;
        // Value types and sequences: key frames cross as tables (0 B), an int[] costs its array alone.
        _genKeyframe = (LuaFunctionRef)_host.DoString("k0 = Keyframe(0, 1) return function() local k = k0 for i = 1, 1000 do k = t:Shift(k0) end return k.Time end")[0]!;
        // The Lua table is made once, outside the inner function, so its creation is not timed.
        // Its sum is 44, and the loop returns 44000.
        _genArray = (LuaFunctionRef)_host.DoString("local a = { 0, 5, 37, 2 } return function() local s = 0 for i = 1, 1000 do s = s + BenchTarget.Sum(a) end return s end")[0]!;
    }

    // (c) NLua's reflection binding.
    private void SetupNLua()
    {
        _nlua = new NLua.Lua();
        _nlua["t"] = _target;
        _nlua["v0"] = new Vector3(1, 2, 3);
        // Registers the static method under the name the shared loop calls, so NLua runs the same
        // source as the generated binding.
        _nlua.RegisterFunction("add", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add)));
        _nStatic = (NLua.LuaFunction)_nlua.DoString("return function() " + StaticLoop + " end")[0];
        _nInstance = (NLua.LuaFunction)_nlua.DoString("return function() " + InstanceLoop + " end")[0];
        _nProperty = (NLua.LuaFunction)_nlua.DoString("return function() " + PropertyLoop + " end")[0];
        _nVector = (NLua.LuaFunction)_nlua.DoString("return function() " + VectorLoop + " end")[0];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.Dispose();
        _host.Dispose();
        _nlua.Dispose();
    }

    /// <summary>
    /// The baseline applies within its category only, so ratios compare the three bindings for one
    /// kind of call.
    /// </summary>
    [BenchmarkCategory("StaticNumbers"), Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double KeraLuaStatic() => RunRaw(_rawStatic);

    [BenchmarkCategory("StaticNumbers"), Benchmark(OperationsPerInvoke = Calls)]
    public double GeneratedStatic() => _genStatic.Invoke<double>();

    /// <summary>
    /// Call returns an array of all results, of which the loop's single value is the first.
    /// </summary>
    [BenchmarkCategory("StaticNumbers"), Benchmark(OperationsPerInvoke = Calls)]
    public object NLuaStatic() => _nStatic.Call()[0];

    [BenchmarkCategory("InstanceMethod"), Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double KeraLuaInstance() => RunRaw(_rawInstance);

    [BenchmarkCategory("InstanceMethod"), Benchmark(OperationsPerInvoke = Calls)]
    public double GeneratedInstance() => _genInstance.Invoke<double>();

    [BenchmarkCategory("InstanceMethod"), Benchmark(OperationsPerInvoke = Calls)]
    public object NLuaInstance() => _nInstance.Call()[0];

    [BenchmarkCategory("PropertyGetSet"), Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double KeraLuaProperty() => RunRaw(_rawProperty);

    [BenchmarkCategory("PropertyGetSet"), Benchmark(OperationsPerInvoke = Calls)]
    public double GeneratedProperty() => _genProperty.Invoke<double>();

    [BenchmarkCategory("PropertyGetSet"), Benchmark(OperationsPerInvoke = Calls)]
    public object NLuaProperty() => _nProperty.Call()[0];

    [BenchmarkCategory("Vector3InOut"), Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double KeraLuaVector() => RunRaw(_rawVector);

    /// <summary>
    /// Also converts the final Lua value to a Vector3, which the raw counterpart does not do. That
    /// happens once per 1000 calls, so it hardly shows in the figure per call.
    /// </summary>
    [BenchmarkCategory("Vector3InOut"), Benchmark(OperationsPerInvoke = Calls)]
    public Vector3 GeneratedVector() => _genVector.Invoke<Vector3>();

    [BenchmarkCategory("Vector3InOut"), Benchmark(OperationsPerInvoke = Calls)]
    public object NLuaVector() => _nVector.Call()[0];

    [BenchmarkCategory("ValueTypes"), Benchmark(OperationsPerInvoke = Calls)]
    public double GeneratedKeyframe() => _genKeyframe.Invoke<double>();

    [BenchmarkCategory("ValueTypes"), Benchmark(OperationsPerInvoke = Calls)]
    public double GeneratedIntArray() => _genArray.Invoke<double>();
}
