using Ardent.Lua.Modules.Lpeg;
using Ardent.Lua.Modules.Protobuf;
using Ardent.Lua.Modules.Rapidjson;

namespace Ardent.Lua.Modules;

/// <summary>Registers every built-in module with a host; each loads on its first require.</summary>
public static class BuiltinModules
{
    public static void Register(LuaHost host)
    {
        host.RegisterModule("rapidjson", RapidjsonModule.Open);
        host.RegisterModule("lpeg", LpegModule.Open);
        host.RegisterModule(ReModule.ModuleName, ReModule.Source, "re.lua");
        host.RegisterModule("protobuf.c", ProtobufModule.Open);
        host.RegisterModule("protobuf", ProtobufModule.OpenWrapper);
    }
}
