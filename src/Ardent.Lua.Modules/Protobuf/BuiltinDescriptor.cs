/*
 * Builds in memory the schema of protobuf's own descriptor messages, without parsing a file.
 * Create is the entry point: it assembles messages, nested messages and enums through the small
 * factories M, E and F and returns them in one FileDef. Type references are plain text that
 * nothing in this class resolves, so each must spell the full path of a type that Create also
 * adds. Field numbers, labels and types form the wire contract, and changing one makes existing
 * descriptor bytes decode differently. No state is kept, so a second call builds a separate graph.
 */
namespace Ardent.Lua.Modules.Protobuf;

/// <summary>
/// The descriptor schema every registry starts with, registered under the file name
/// "descriptor", so that serialized descriptor sets can be decoded as messages at once.
/// It is the older form of the schema that stored scripts were written against.
/// </summary>
internal static class BuiltinDescriptor
{
    /// <summary>
    /// The values match the Label enum that Create spells out below, so a label means the same in
    /// this code and in a decoded descriptor.
    /// </summary>
    private const int Opt = 1, Req = 2, Rep = 3;
    /// <summary>
    /// Numbers from the Type enum built in Create, limited to the types this schema uses. A field
    /// of another type needs its constant from that list, for example 13 for TYPE_UINT32.
    /// </summary>
    private const int TDouble = 1, TInt64 = 3, TUInt64 = 4, TInt32 = 5, TBool = 8, TString = 9,
        TMessage = 11, TBytes = 12, TEnum = 14;

    /// <summary>
    /// The leading dot marks a type name as fully qualified: "FileOptions" becomes
    /// ".google.protobuf.FileOptions". Scalars pass no type name and keep null. Defaults are text
    /// whatever the field's type, such as "false" for a bool or "SPEED" for an enum value.
    /// </summary>
    private static FieldDef F(string name, int number, int label, int type, string? typeName = null, string? def = null) =>
        new() { Name = name, Number = number, Label = label, Type = type, DefaultValue = def,
            TypeName = typeName == null ? null : ".google.protobuf." + typeName };

    private static MessageDef M(string name, params FieldDef[] fields) => new() { Name = name, Fields = [.. fields] };

    /// <summary>
    /// Each value is written NAME=number and cut at the first equals sign, so "CORD=1" gives
    /// ("CORD", 1). Without the sign the slice throws, and without a valid integer after it
    /// int.Parse does.
    /// </summary>
    private static EnumDef E(string name, params string[] values)
    {
        var e = new EnumDef { Name = name };
        foreach (var v in values)
        {
            int eq = v.IndexOf('=');
            e.Values.Add((v[..eq], int.Parse(v[(eq + 1)..])));
        }
        return e;
    }

    /// <summary>
    /// Returns a new FieldDef on each call, so the option messages do not share one instance that a
    /// change made through one of them would alter in the others.
    /// </summary>
    private static FieldDef Uninterpreted() => F("uninterpreted_option", 999, Rep, TMessage, "UninterpretedOption");

    public static FileDef Create()
    {
        // The list is not in numeric order: extendee, number 2, follows type_name, number 6. The
        // explicit number identifies a field on the wire, not its position here.
        var field = M("FieldDescriptorProto",
            F("name", 1, Opt, TString), F("number", 3, Opt, TInt32),
            F("label", 4, Opt, TEnum, "FieldDescriptorProto.Label"),
            F("type", 5, Opt, TEnum, "FieldDescriptorProto.Type"),
            F("type_name", 6, Opt, TString), F("extendee", 2, Opt, TString),
            F("default_value", 7, Opt, TString), F("options", 8, Opt, TMessage, "FieldOptions"));
        field.Enums.Add(E("Type", "TYPE_DOUBLE=1", "TYPE_FLOAT=2", "TYPE_INT64=3", "TYPE_UINT64=4", "TYPE_INT32=5",
            "TYPE_FIXED64=6", "TYPE_FIXED32=7", "TYPE_BOOL=8", "TYPE_STRING=9", "TYPE_GROUP=10", "TYPE_MESSAGE=11",
            "TYPE_BYTES=12", "TYPE_UINT32=13", "TYPE_ENUM=14", "TYPE_SFIXED32=15", "TYPE_SFIXED64=16",
            "TYPE_SINT32=17", "TYPE_SINT64=18"));
        field.Enums.Add(E("Label", "LABEL_OPTIONAL=1", "LABEL_REQUIRED=2", "LABEL_REPEATED=3"));

        var descriptor = M("DescriptorProto",
            F("name", 1, Opt, TString), F("field", 2, Rep, TMessage, "FieldDescriptorProto"),
            F("extension", 6, Rep, TMessage, "FieldDescriptorProto"),
            F("nested_type", 3, Rep, TMessage, "DescriptorProto"),
            F("enum_type", 4, Rep, TMessage, "EnumDescriptorProto"),
            F("extension_range", 5, Rep, TMessage, "DescriptorProto.ExtensionRange"),
            F("options", 7, Opt, TMessage, "MessageOptions"));
        // The type has to sit in this message's Nested list for the path
        // "DescriptorProto.ExtensionRange" used above to name it.
        descriptor.Nested.Add(M("ExtensionRange", F("start", 1, Opt, TInt32), F("end", 2, Opt, TInt32)));

        var fileOptions = M("FileOptions",
            F("java_package", 1, Opt, TString), F("java_outer_classname", 8, Opt, TString),
            F("java_multiple_files", 10, Opt, TBool, null, "false"),
            F("java_generate_equals_and_hash", 20, Opt, TBool, null, "false"),
            F("optimize_for", 9, Opt, TEnum, "FileOptions.OptimizeMode", "SPEED"),
            F("cc_generic_services", 16, Opt, TBool, null, "false"),
            F("java_generic_services", 17, Opt, TBool, null, "false"),
            F("py_generic_services", 18, Opt, TBool, null, "false"), Uninterpreted());
        fileOptions.Enums.Add(E("OptimizeMode", "SPEED=1", "CODE_SIZE=2", "LITE_RUNTIME=3"));

        var fieldOptions = M("FieldOptions",
            F("ctype", 1, Opt, TEnum, "FieldOptions.CType", "STRING"), F("packed", 2, Opt, TBool),
            F("deprecated", 3, Opt, TBool, null, "false"), F("experimental_map_key", 9, Opt, TString),
            Uninterpreted());
        fieldOptions.Enums.Add(E("CType", "STRING=0", "CORD=1", "STRING_PIECE=2"));

        var uninterpreted = M("UninterpretedOption",
            F("name", 2, Rep, TMessage, "UninterpretedOption.NamePart"), F("identifier_value", 3, Opt, TString),
            F("positive_int_value", 4, Opt, TUInt64), F("negative_int_value", 5, Opt, TInt64),
            F("double_value", 6, Opt, TDouble), F("string_value", 7, Opt, TBytes),
            F("aggregate_value", 8, Opt, TString));
        // These two fields alone are required; the rest of the schema is optional or repeated.
        uninterpreted.Nested.Add(M("NamePart", F("name_part", 1, Req, TString), F("is_extension", 2, Req, TBool)));

        var sourceInfo = M("SourceCodeInfo", F("location", 1, Rep, TMessage, "SourceCodeInfo.Location"));
        sourceInfo.Nested.Add(M("Location", F("path", 1, Rep, TInt32), F("span", 2, Rep, TInt32)));

        // The package must agree with the prefix F puts before type names. Changing only one of
        // them leaves the references naming types that do not exist.
        var file = new FileDef { Name = "descriptor", Package = "google.protobuf" };
        file.Messages.AddRange([
            M("FileDescriptorSet", F("file", 1, Rep, TMessage, "FileDescriptorProto")),
            M("FileDescriptorProto",
                F("name", 1, Opt, TString), F("package", 2, Opt, TString), F("dependency", 3, Rep, TString),
                F("message_type", 4, Rep, TMessage, "DescriptorProto"),
                F("enum_type", 5, Rep, TMessage, "EnumDescriptorProto"),
                F("service", 6, Rep, TMessage, "ServiceDescriptorProto"),
                F("extension", 7, Rep, TMessage, "FieldDescriptorProto"),
                F("options", 8, Opt, TMessage, "FileOptions"),
                F("source_code_info", 9, Opt, TMessage, "SourceCodeInfo")),
            descriptor,
            field,
            M("EnumDescriptorProto", F("name", 1, Opt, TString),
                F("value", 2, Rep, TMessage, "EnumValueDescriptorProto"), F("options", 3, Opt, TMessage, "EnumOptions")),
            M("EnumValueDescriptorProto", F("name", 1, Opt, TString), F("number", 2, Opt, TInt32),
                F("options", 3, Opt, TMessage, "EnumValueOptions")),
            M("ServiceDescriptorProto", F("name", 1, Opt, TString),
                F("method", 2, Rep, TMessage, "MethodDescriptorProto"), F("options", 3, Opt, TMessage, "ServiceOptions")),
            M("MethodDescriptorProto", F("name", 1, Opt, TString), F("input_type", 2, Opt, TString),
                F("output_type", 3, Opt, TString), F("options", 4, Opt, TMessage, "MethodOptions")),
            fileOptions,
            M("MessageOptions", F("message_set_wire_format", 1, Opt, TBool, null, "false"),
                F("no_standard_descriptor_accessor", 2, Opt, TBool, null, "false"), Uninterpreted()),
            fieldOptions,
            M("EnumOptions", Uninterpreted()),
            M("EnumValueOptions", Uninterpreted()),
            M("ServiceOptions", Uninterpreted()),
            M("MethodOptions", Uninterpreted()),
            uninterpreted,
            sourceInfo,
        ]);
        return file;
    }
}
