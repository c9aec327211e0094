/*
 * Builds the Lua-facing schema objects: a compiled schema made from nothing, JSON text, a Lua
 * table or a document, and a validator that checks documents against it. RegisterMetatables has to
 * run on a state before objects are created there, because Lua marks a userdata for finalization
 * only if __gc is present when its metatable is set. NewSchemaDocument compiles the schema,
 * NewValidator wraps it, and Validate, reached as a method through the validator metatable, runs
 * it.
 */
using static Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>rapidjson.SchemaDocument and rapidjson.SchemaValidator.</summary>
internal static unsafe class SchemaApi
{
    private const string SchemaMeta = "rapidjson.SchemaDocument";
    private const string ValidatorMeta = "rapidjson.SchemaValidator";

    /// <summary>
    /// Holds a managed reference to the schema, so the compiled form stays reachable for as long as
    /// the validator does, whatever becomes of the Lua variable that held the schema.
    /// </summary>
    private sealed class Validator(Schema schema)
    {
        public readonly Schema Schema = schema;
    }

    public static void RegisterMetatables(KeraLua.Lua lua)
    {
        // NewMetaTable is true only when the name is new in this state, but it pushes the table
        // either way, hence the Pop outside the block.
        if (lua.NewMetaTable(SchemaMeta))
        {
            lua.PushCopy(-1);
            lua.SetField(-2, "__index");
            lua.PushString("__gc");
            LuaBridge.PushRawFunction(lua, l => DocumentApi.CollectSlot(l, SchemaMeta));
            lua.RawSet(-3);
        }
        lua.Pop(1);
        if (lua.NewMetaTable(ValidatorMeta))
        {
            lua.PushCopy(-1);
            lua.SetField(-2, "__index");
            RapidjsonModule.SetFunction(lua, "validate", Validate);
            lua.PushString("__gc");
            LuaBridge.PushRawFunction(lua, l => DocumentApi.CollectSlot(l, ValidatorMeta));
            lua.RawSet(-3);
        }
        lua.Pop(1);
    }

    public static int NewSchemaDocument(KeraLua.Lua lua)
    {
        IntPtr l = lua.Handle;
        JsonNode root;
        switch (lua_type(l, 1))
        {
            case TNone:
                // With no argument the schema is an empty object.
                root = new JsonNode();
                root.SetObject();
                break;
            case TString:
                {
                    // Text that does not parse raises no Lua error: the schema falls back to an
                    // empty object, as with no argument.
                    var r = DocumentApi.ParseText(StringSpan(l, 1), out var parsed);
                    root = r.Ok ? parsed! : new JsonNode();
                    if (!r.Ok) root.SetObject();
                    break;
                }
            case TTable:
                root = DocumentApi.FromLua(lua, 1);
                break;
            case TUserData:
            {
                var source = DocumentApi.Check<JsonDocument>(lua, 1, "SchemaDocument", DocumentApi.DocumentMeta).Root;
                try
                {
                    // The tree is cloned, so compilation works on a copy and not on the document
                    // the script still holds. Nesting too deep for the stack is turned into a
                    // schema error.
                    root = source.DeepClone();
                }
                catch (InsufficientExecutionStackException)
                {
                    throw Schema.TooDeep("schema");
                }
                break;
            }
            default:
                throw LuaArgs.ArgError(1, "SchemaDocument",
                    "none, string, table or rapidjson.Document expected, got " + RapidjsonModule.TypeNameOf(lua, 1));
        }
        DocumentApi.PushObject(lua, Schema.Compile(root), SchemaMeta);
        return 1;
    }

    public static int NewValidator(KeraLua.Lua lua)
    {
        var schema = DocumentApi.Check<Schema>(lua, 1, "SchemaValidator", SchemaMeta);
        DocumentApi.PushObject(lua, new Validator(schema), ValidatorMeta);
        return 1;
    }

    private static int Validate(KeraLua.Lua lua)
    {
        var v = DocumentApi.Check<Validator>(lua, 1, "validate", ValidatorMeta);
        var slot = DocumentApi.TestSlot(lua, 2, DocumentApi.DocumentMeta);
        if (slot == null)
            throw LuaArgs.ArgError(1, "validate", DocumentApi.DocumentMeta + " expected, got " + RapidjsonModule.TypeNameOf(lua, 2));
        var doc = DocumentApi.Check<JsonDocument>(lua, 2, "validate", DocumentApi.DocumentMeta);
        // A null failure means the document is valid and Lua gets just true. Otherwise it gets
        // false and a message naming the failed keyword and the place in the document.
        var failure = v.Schema.Validate(doc.Root);
        if (failure is not { } f)
        {
            lua.PushBoolean(true);
            return 1;
        }
        lua.PushBoolean(false);
        lua.PushString($"invalid \"{f.Keyword}\" in document at pointer \"{f.Pointer}\"");
        return 2;
    }
}
