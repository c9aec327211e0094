using KeraLua;

namespace Ardent.Lua.Modules.Rapidjson;

internal static class SchemaApi
{
    public static void RegisterMetatables(KeraLua.Lua lua) { }
    public static int NewSchemaDocument(KeraLua.Lua lua) => throw new NotImplementedException();
    public static int NewValidator(KeraLua.Lua lua) => throw new NotImplementedException();
}
