using Ardent.Lua;
using Ardent.Lua.Modules;

namespace Ardent.App;

/// <summary>
/// The <c>lua</c> subcommand: a script run like the standalone interpreter, with every built-in
/// module and the whole binding. The engine runtime (objects, components, client singletons,
/// operations, frame timers) starts the first time the script names a bound class; the script
/// advances frames with <c>Frames.Step(n)</c>.
/// </summary>
internal static class ScriptRunner
{
    public static int Run(string[] args)
    {
        using var engine = new LuaScriptEngine();
        return LuaRunner.Run(args, host =>
        {
            engine.AttachTo(host);
            BuiltinModules.Register(host);
            EngineBinding.Register(host);
            Ardent.Client.ClientBinding.Register(host);
            Ardent.Client.VoiceBinding.Register(host);
        });
    }
}
