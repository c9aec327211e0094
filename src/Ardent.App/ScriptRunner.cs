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

    public static int Run(string[] args, Stream stdout, TextWriter stderr, Stream? stdin = null)
    {
        using var engine = new LuaScriptEngine();
        engine.Started += DriveFrameTimers;
        return LuaRunner.Run(args, host =>
        {
            engine.AttachTo(host);
            BuiltinModules.Register(host);
            EngineBinding.Register(host);
            Ardent.Client.Boot.ClientBinding.Register(host);
            Ardent.Client.Voice.VoiceBinding.Register(host);
        }, stdout, stderr, stdin);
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
