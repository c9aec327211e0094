using Ardent.Lua;
using Ardent.Lua.Modules;

namespace Ardent.App;

/// <summary>
/// The <c>lua</c> subcommand: a script run like the standalone interpreter, with every built-in
/// module and the whole binding. The engine runtime (objects, components, client singletons,
/// operations, frame timers) starts the first time the script names a bound class; the script
/// advances frames with <c>Frames.Step(n)</c>.
/// </summary>
public static class ScriptRunner
{
    public static int Run(string[] args) =>
        Run(args, Console.OpenStandardOutput(), Console.Error, Console.OpenStandardInput());

    /// <remarks>
    /// The engine's log lines of the run print (information to <paramref name="stdout"/>, warnings and
    /// errors to <paramref name="stderr"/>, each error with its traceback). A script error raised in a
    /// callback (an interface event, a tween, a sequence, a timer, a network handler) is logged, and a
    /// run that ends with such errors not taken by the script (<c>Frames.TakeErrors()</c>) exits with 1.
    /// </remarks>
    public static int Run(string[] args, Stream stdout, TextWriter stderr, Stream? stdin = null)
    {
        using var log = new RunnerLog(stdout, stderr);
        using var engine = new LuaScriptEngine();
        engine.Started += DriveFrameTimers;
        int code = LuaRunner.Run(args, host =>
        {
            engine.AttachTo(host);
            BuiltinModules.Register(host);
            EngineBinding.Register(host);
            Ardent.Client.Boot.ClientBinding.Register(host);
            Ardent.Client.Voice.VoiceBinding.Register(host);
        }, stdout, stderr, stdin);
        // The repeats counted since their last line, before the verdict.
        foreach (var line in engine.Runtime?.Errors.TakeUncounted() ?? [])
            Ardent.Engine.Log.Write(line, Ardent.Engine.LogKind.Exception, "");
        int unhandled = engine.Runtime?.Errors.ScriptPending ?? 0;
        if (unhandled > 0)
        {
            stderr.WriteLine($"lua: {unhandled} script error{(unhandled == 1 ? "" : "s")} raised in callbacks and not handled (logged above)");
            stderr.Flush();
            if (code == 0)
                code = 1;
        }
        return code;
    }

    // The log of the run's own thread (tests run several runs in one process): information beside
    // the script's prints, warnings and errors on the error stream.
    private sealed class RunnerLog : Ardent.Engine.ILogSink, IDisposable
    {
        private readonly Stream _stdout;
        private readonly TextWriter _stderr;
        private readonly int _thread = Environment.CurrentManagedThreadId;

        public RunnerLog(Stream stdout, TextWriter stderr)
        {
            _stdout = stdout;
            _stderr = stderr;
            Ardent.Engine.Log.AddSink(this);
        }

        public void Write(string message, string stackTrace, Ardent.Engine.LogKind kind)
        {
            if (Environment.CurrentManagedThreadId != _thread)
                return;
            var line = Ardent.Engine.ConsoleLogSink.Prefix(kind) + message;
            if (kind == Ardent.Engine.LogKind.Info)
            {
                _stdout.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
                _stdout.Flush();
                return;
            }
            _stderr.WriteLine(line);
            if (kind >= Ardent.Engine.LogKind.Error && stackTrace.Length > 0)
                _stderr.WriteLine(stackTrace.TrimEnd());
            _stderr.Flush();
        }

        public void Dispose() => Ardent.Engine.Log.RemoveSink(this);
    }

    // The client's state lives in the runtime: composed as the app composes it. In the app the
    // script host ticks the frame timers once it runs; until a script starts one, the runner does,
    // so that client work paced by timers (load batches) advances as there.
    private static void DriveFrameTimers(Ardent.Engine.EngineRuntime runtime)
    {
        Ardent.Client.Boot.ClientComposition.Compose(runtime);
        runtime.AddPhaseHandler(Ardent.Engine.FramePhase.AfterUpdate, () =>
        {
            var host = Ardent.Engine.SceneObject.Find("TotalManager")?.GetComponent<Ardent.Client.Boot.TotalManager>();
            if (host is not { Initialization: true })
                Ardent.Client.Common.FrameManager.GetInstance().Update();
        });
    }

    /// <summary>Bound classes and members with no description for script writers, per list.</summary>
    public static IEnumerable<string> Undescribed =>
        EngineBinding.Undescribed().Select(n => "EngineBinding: " + n)
            .Concat(Ardent.Client.Boot.ClientBinding.Undescribed().Select(n => "ClientBinding: " + n))
            .Concat(Ardent.Client.Voice.VoiceBinding.Undescribed().Select(n => "VoiceBinding: " + n));

    /// <summary>The examples of the reference of every list (where, Lua code).</summary>
    public static IEnumerable<KeyValuePair<string, string>> ReferenceExamples =>
        EngineBinding.ReferenceExamples().Concat(Ardent.Client.Boot.ClientBinding.ReferenceExamples()).Concat(Ardent.Client.Voice.VoiceBinding.ReferenceExamples());

    /// <summary>Every binding list the runner registers, for the generated reference.</summary>
    public static LuaReference.List[] Lists =>
    [
        new(nameof(EngineBinding), EngineBinding.ReferencePages(), EngineBinding.LuaAnnotations(), EngineBinding.LuacheckGlobals()),
        new(nameof(Ardent.Client.Boot.ClientBinding), Ardent.Client.Boot.ClientBinding.ReferencePages(), Ardent.Client.Boot.ClientBinding.LuaAnnotations(),
            Ardent.Client.Boot.ClientBinding.LuacheckGlobals()),
        new(nameof(Ardent.Client.Voice.VoiceBinding), Ardent.Client.Voice.VoiceBinding.ReferencePages(), Ardent.Client.Voice.VoiceBinding.LuaAnnotations(),
            Ardent.Client.Voice.VoiceBinding.LuacheckGlobals()),
    ];

    /// <summary>The <c>binding-reference [docs folder]</c> subcommand: rewrites the generated reference.</summary>
    public static int WriteReference(string[] args)
    {
        var docs = args.Length > 0 ? args[0] : LuaReference.FindDocs(Directory.GetCurrentDirectory());
        if (docs is null)
        {
            Console.Error.WriteLine("binding-reference: give the docs folder (no Ardent.sln above the current folder)");
            return 2;
        }
        int changed = Lists.Sum(list => LuaReference.Write(docs, list));
        Console.WriteLine($"binding reference: {changed} file(s) updated in {docs}");
        return 0;
    }
}
