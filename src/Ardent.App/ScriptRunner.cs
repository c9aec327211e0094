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

    // In the app the script host ticks the frame timers once it runs; until a script starts one,
    // the runner does, so that client work paced by timers (load batches) advances as there.
    private static void DriveFrameTimers(Ardent.Engine.EngineRuntime runtime) =>
        runtime.AddPhaseHandler(Ardent.Engine.FramePhase.AfterUpdate, () =>
        {
            var host = Ardent.Engine.SceneObject.Find("TotalManager")?.GetComponent<Ardent.Client.Boot.TotalManager>();
            if (host is not { Initialization: true })
                Ardent.Client.Common.FrameManager.GetInstance().Update();
        });

    /// <summary>Every binding list the runner registers, for the generated reference.</summary>
    public static LuaReference.List[] Lists =>
    [
        new(nameof(EngineBinding), EngineBinding.ReferencePages(), EngineBinding.LuaAnnotations()),
        new(nameof(Ardent.Client.Boot.ClientBinding), Ardent.Client.Boot.ClientBinding.ReferencePages(), Ardent.Client.Boot.ClientBinding.LuaAnnotations()),
        new(nameof(Ardent.Client.Voice.VoiceBinding), Ardent.Client.Voice.VoiceBinding.ReferencePages(), Ardent.Client.Voice.VoiceBinding.LuaAnnotations()),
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
