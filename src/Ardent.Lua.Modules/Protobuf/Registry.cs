/*
 * Turns serialized protobuf descriptors into message and enum types that can be looked up by full
 * name. DescriptorParser reads the bytes into plain FileDef, MessageDef, EnumDef and FieldDef
 * objects, whose references are still text; Env.Register then builds MessageType, EnumType and
 * Field objects from them and links each reference to its target. Env.RegisterSet drives both
 * steps: it splits the set, parses every entry, then registers files as their dependencies become
 * loaded. The tables in Env are the shared state, and a file's types enter them only after all its
 * references have resolved.
 */
using System.Text;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>The parts of a file descriptor the registry uses.</summary>
internal sealed class FileDef
{
    public string Name = "";
    public string Package = "";
    public List<string> Dependencies = [];
    public List<MessageDef> Messages = [];
    public List<EnumDef> Enums = [];
    public List<FieldDef> Extensions = [];
}

internal sealed class MessageDef
{
    public string Name = "";
    public List<FieldDef> Fields = [];
    public List<MessageDef> Nested = [];
    public List<EnumDef> Enums = [];
    public List<FieldDef> Extensions = [];
}

internal sealed class EnumDef
{
    public string Name = "";
    public List<(string Name, int Number)> Values = [];
}

/// <summary>
/// TypeName, Extendee and DefaultValue stay null when the descriptor does not carry them. Label and
/// Type hold raw numbers; MakeField checks their range and converts them.
/// </summary>
internal sealed class FieldDef
{
    public string Name = "";
    public int Number;
    public int Label = 1;
    public int Type;
    public string? TypeName;
    public string? Extendee;
    public string? DefaultValue;
    public bool Packed;
}

/// <summary>Reads serialized descriptor sets with our own wire reader.</summary>
internal static unsafe class DescriptorParser
{
    /// <summary>Splits a FileDescriptorSet into its file entries; null when it does not parse.</summary>
    public static List<byte[]>? SplitSet(ReadOnlySpan<byte> data)
    {
        var files = new List<byte[]>();
        fixed (byte* p = data)
        {
            var r = new WireReader(p, data.Length);
            while (!r.End)
            {
                if (!r.ReadKey(out uint number, out int wt))
                    return null;
                // A field 1 with another wire type is skipped like an unknown field, whereas
                // ParseFile fails on such a mismatch.
                if (number == 1 && wt == WireType.Length)
                {
                    if (!r.ReadLength(out int off, out int len))
                        return null;
                    files.Add(data.Slice(off, len).ToArray());
                }
                else if (!r.Skip(wt))
                    return null;
            }
        }
        return files;
    }

    /// <summary>
    /// The case numbers are the field numbers of FileDescriptorProto. Unknown fields are passed
    /// over, but a known one with the wrong wire type, or a nested message that does not parse,
    /// stops the walk, and the half-filled FileDef is dropped for null.
    /// </summary>
    public static FileDef? ParseFile(byte[] data)
    {
        var f = new FileDef();
        bool ok = Walk(data, (n, wt, payload, _) =>
        {
            switch (n)
            {
                case 1: return Str(wt, payload, out f.Name);
                case 2: return Str(wt, payload, out f.Package);
                case 3:
                    if (!Str(wt, payload, out string dep)) return false;
                    f.Dependencies.Add(dep);
                    return true;
                case 4: return Sub(wt, payload, ParseMessage, f.Messages);
                case 5: return Sub(wt, payload, ParseEnum, f.Enums);
                case 7: return Sub(wt, payload, ParseField, f.Extensions);
                default: return true;
            }
        });
        return ok ? f : null;
    }

    /// <summary>
    /// Nested messages come back to this method by way of Sub, so a failure at any depth fails the
    /// enclosing messages and finally the file.
    /// </summary>
    private static MessageDef? ParseMessage(byte[] data)
    {
        var m = new MessageDef();
        bool ok = Walk(data, (n, wt, payload, _) => n switch
        {
            1 => Str(wt, payload, out m.Name),
            2 => Sub(wt, payload, ParseField, m.Fields),
            3 => Sub(wt, payload, ParseMessage, m.Nested),
            4 => Sub(wt, payload, ParseEnum, m.Enums),
            6 => Sub(wt, payload, ParseField, m.Extensions),
            _ => true,
        });
        return ok ? m : null;
    }

    private static EnumDef? ParseEnum(byte[] data)
    {
        var e = new EnumDef();
        bool ok = Walk(data, (n, wt, payload, _) =>
        {
            if (n == 1)
                return Str(wt, payload, out e.Name);
            if (n != 2)
                return true;
            if (wt != WireType.Length)
                return false;
            // An entry that omits its name or number keeps these starting values, so a missing
            // number counts as 0.
            string name = "";
            long number = 0;
            bool vok = Walk(payload!, (vn, vwt, vp, vv) =>
            {
                if (vn == 1) return Str(vwt, vp, out name);
                if (vn == 2) { number = (long)vv; return vwt == WireType.Varint; }
                return true;
            });
            if (!vok)
                return false;
            // A negative number arrives as a 64-bit varint: -1 is read as 0xFFFFFFFFFFFFFFFF,
            // becomes the long -1 and narrows to the int -1.
            e.Values.Add((name, (int)number));
            return true;
        });
        return ok ? e : null;
    }

    private static FieldDef? ParseField(byte[] data)
    {
        var f = new FieldDef();
        bool ok = Walk(data, (n, wt, payload, v) =>
        {
            switch (n)
            {
                case 1: return Str(wt, payload, out f.Name);
                case 2: { bool r = Str(wt, payload, out string s); f.Extendee = s; return r; }
                case 3: f.Number = (int)v; return wt == WireType.Varint;
                case 4: f.Label = (int)v; return wt == WireType.Varint;
                case 5: f.Type = (int)v; return wt == WireType.Varint;
                case 6: { bool r = Str(wt, payload, out string s); f.TypeName = s; return r; }
                case 7: { bool r = Str(wt, payload, out string s); f.DefaultValue = s; return r; }
                // Options are a nested message of which only number 2, packed, is used. A packed
                // entry with another wire type is ignored and does not fail the field.
                case 8:
                    if (wt != WireType.Length) return false;
                    return Walk(payload!, (on, owt, _, ov) =>
                    {
                        if (on == 2 && owt == WireType.Varint)
                            f.Packed = ov != 0;
                        return true;
                    });
                default: return true;
            }
        });
        return ok ? f : null;
    }

    /// <summary>
    /// Called once per field read; returning false aborts the walk. The payload is non-null exactly
    /// when wireType is WireType.Length, and value is 0 in that case.
    /// </summary>
    private delegate bool Visitor(uint number, int wireType, byte[]? payload, ulong value);

    /// <summary>
    /// Visits the fields of one message level only; a visitor that wants a nested message starts
    /// another Walk on its payload. False means that the reader failed or that the visitor refused
    /// a field.
    /// </summary>
    private static bool Walk(byte[] data, Visitor visit)
    {
        fixed (byte* p = data)
        {
            var r = new WireReader(p, data.Length);
            while (!r.End)
            {
                if (!r.ReadKey(out uint number, out int wt))
                    return false;
                byte[]? payload = null;
                ulong value = 0;
                if (wt == WireType.Length)
                {
                    if (!r.ReadLength(out int off, out int len))
                        return false;
                    // Nested parsers read from index 0 of an array, so the payload gets an array
                    // of its own.
                    payload = data.AsSpan(off, len).ToArray();
                }
                else if (!r.ReadScalar(wt, out value))
                    return false;
                if (!visit(number, wt, payload, value))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The text is assigned even when the wire type is wrong, so callers must go by the return
    /// value. Bytes that are not valid UTF-8 become replacement characters and do not fail the
    /// parse.
    /// </summary>
    private static bool Str(int wt, byte[]? payload, out string s)
    {
        s = payload == null ? "" : Encoding.UTF8.GetString(payload);
        return wt == WireType.Length;
    }

    /// <summary>
    /// Appends the parsed item, so repeated entries keep their order; on failure the list is left
    /// as it was.
    /// </summary>
    private static bool Sub<T>(int wt, byte[]? payload, Func<byte[], T?> parse, List<T> into) where T : class
    {
        if (wt != WireType.Length)
            return false;
        var item = parse(payload!);
        if (item == null)
            return false;
        into.Add(item);
        return true;
    }
}

/// <summary>The schema registry: messages and enums by full name, and the files loaded.</summary>
internal sealed class Env
{
    public readonly IntPtr Handle = Handles.Allocate();
    private bool _deleted;
    public readonly Dictionary<string, MessageType> Messages = [];
    public readonly NameMap<MessageType> MessagesByBytes = new();
    public readonly Dictionary<string, EnumType> Enums = [];
    /// <summary>
    /// A dependency counts as met when its name is in this set.
    /// </summary>
    public readonly HashSet<string> Files = [];
    /// <summary>
    /// Set by Fail; a RegisterSet that succeeds leaves an earlier text in place.
    /// </summary>
    public string LastError = "";
    /// <summary>
    /// One reader per type, made on first request and owned by the registry, which deletes them in
    /// Delete.
    /// </summary>
    private readonly Dictionary<MessageType, RMessage> _emptyReaders = [];

    /// <summary>
    /// The built-in file takes the ordinary path, so its name lands in Files and can satisfy the
    /// dependencies of later files.
    /// </summary>
    public Env()
    {
        Register(BuiltinDescriptor.Create());
    }

    public MessageType? FindMessage(string name) => Messages.GetValueOrDefault(name);

    private int _nameIds;

    /// <summary>A fresh number for a name of this registry (see NameCache).</summary>
    public int NextNameId() => Interlocked.Increment(ref _nameIds);

    /// <summary>A shared empty reader of a type, handed out for absent sub-messages.</summary>
    public RMessage EmptyReader(MessageType type)
    {
        if (!_emptyReaders.TryGetValue(type, out var r))
        {
            r = new RMessage(this, type, shared: true);
            _emptyReaders[type] = r;
        }
        return r;
    }

    /// <summary>Frees the registry's native parts; a second call does nothing.</summary>
    public void Delete()
    {
        if (_deleted)
            return;
        // Set before anything is freed, so that a repeated call returns before it touches the
        // handle again.
        _deleted = true;
        foreach (var r in _emptyReaders.Values)
            r.Delete();
        _emptyReaders.Clear();
        Handles.Remove(Handle);
        Handles.Free(Handle);
    }

    /// <summary>Registers a serialized FileDescriptorSet; on failure sets <see cref="LastError"/> and returns false.</summary>
    public bool RegisterSet(ReadOnlySpan<byte> data)
    {
        var entries = DescriptorParser.SplitSet(data);
        if (entries == null)
            return Fail("register open google.protobuf.FileDescriptorSet fail");
        if (entries.Count == 0)
            return Fail("register empty");
        // Every entry is parsed before the first is registered, so a malformed entry leaves the
        // registry's types unchanged.
        var files = new List<FileDef>(entries.Count);
        foreach (var e in entries)
        {
            var f = DescriptorParser.ParseFile(e);
            if (f == null)
                return Fail("register open fail");
            files.Add(f);
        }
        // Register in dependency order, whatever the order in the set.
        var pending = new List<FileDef>(files);
        bool progress = true;
        // Each pass registers the files whose dependencies are loaded, until a pass achieves
        // nothing. If a needs b and the set holds a, b, the first pass skips a and registers b,
        // and the second registers a.
        while (pending.Count > 0 && progress)
        {
            progress = false;
            for (int i = 0; i < pending.Count; i++)
            {
                var f = pending[i];
                // Loaded by an earlier call or by an earlier entry of the same name. The name
                // alone decides; contents are not compared.
                if (Files.Contains(f.Name))
                {
                    // RemoveAt shifts the next file into slot i, so i steps back or that file
                    // would be missed in this pass.
                    pending.RemoveAt(i--);
                    progress = true;
                    continue;
                }
                if (!f.Dependencies.TrueForAll(Files.Contains))
                    continue;
                pending.RemoveAt(i--);
                progress = true;
                string? error = Register(f);
                // Files registered earlier in this call stay registered; only the failing one is
                // undone.
                if (error != null)
                    return Fail(error);
            }
        }
        // What is left waits for a file that is neither loaded nor in the set, or belongs to or
        // depends on a circle of files.
        if (pending.Count > 0)
            return Fail("register dependency error");
        return true;
    }

    private bool Fail(string message)
    {
        LastError = message;
        return false;
    }

    /// <summary>Registers one file, all or nothing; returns an error text or null.</summary>
    public string? Register(FileDef file)
    {
        // A known name counts as success. Because the name is added here, each error return below
        // has to remove it, or a later attempt would be taken for already loaded.
        if (!Files.Add(file.Name))
            return null;
        // New types are staged in these local tables until every reference has resolved.
        var newMessages = new Dictionary<string, MessageType>();
        var newEnums = new Dictionary<string, EnumType>();
        // Fields to add, per message (existing or new), in declaration order.
        var additions = new List<(string Owner, Field Field)>();

        string prefix = file.Package.Length > 0 ? file.Package + "." : "";
        foreach (var e in file.Enums)
            DeclareEnum(prefix + e.Name, e, newEnums);
        foreach (var m in file.Messages)
            DeclareMessage(prefix + m.Name, m, newMessages, newEnums, additions);
        // An extension becomes a field of the message it extends, under its own qualified name:
        // ext in package pkg is added as pkg.ext.
        foreach (var x in file.Extensions)
            additions.Add((Strip(x.Extendee), MakeField(x, file.Package.Length > 0 ? file.Package + "." + x.Name : x.Name)));

        // Searches this file's types first, then the registered ones. All declarations are staged
        // by now, so a field may refer to a type declared after it.
        MessageType? LookupMessage(string name) =>
            newMessages.GetValueOrDefault(name) ?? Messages.GetValueOrDefault(name);
        EnumType? LookupEnum(string name) =>
            newEnums.GetValueOrDefault(name) ?? Enums.GetValueOrDefault(name);

        // Resolve every reference before anything is committed, so a failed file leaves no half-built types.
        foreach (var (owner, field) in additions)
        {
            if (LookupMessage(owner) == null)
            {
                Files.Remove(file.Name);
                return "register unknown message " + owner;
            }
            // A message or enum field without a type name is not looked up and stays unlinked;
            // Field.Code is 0 for it.
            if (field.Type is FieldType.Message or FieldType.Enum && field.TypeName != null)
            {
                string tn = Strip(field.TypeName);
                if (field.Type == FieldType.Message)
                    field.Message = LookupMessage(tn);
                else
                    field.Enum = LookupEnum(tn);
                if (field.Message == null && field.Enum == null)
                {
                    Files.Remove(file.Name);
                    return "register unknown type " + tn;
                }
            }
            // Has to follow the linking above, since an enum default is found by name in the
            // linked EnumType.
            field.ResolveDefault();
        }

        // No error return follows from here on. The staged names are all absent from Messages, so
        // each one is new to both maps.
        foreach (var (name, m) in newMessages)
        {
            Messages[name] = m;
            MessagesByBytes.Add(m.FullNameBytes, m);
        }
        foreach (var (name, e) in newEnums)
            Enums[name] = e;
        // The owner is sure to be found, as the resolving loop checked it. Add refuses a field
        // whose name the message already has, so the first definition stands.
        foreach (var (owner, field) in additions)
            LookupMessage(owner)!.Add(field);
        return null;
    }

    private void DeclareEnum(string fullName, EnumDef def, Dictionary<string, EnumType> into)
    {
        // An enum declared again keeps its first definition.
        if (Enums.ContainsKey(fullName) || into.ContainsKey(fullName))
            return;
        var e = new EnumType(fullName);
        foreach (var (n, v) in def.Values)
            e.Add(n, v);
        into[fullName] = e;
    }

    private void DeclareMessage(string fullName, MessageDef def, Dictionary<string, MessageType> messages,
        Dictionary<string, EnumType> enums, List<(string, Field)> additions)
    {
        // A message declared again merges its fields into the known type.
        if (!Messages.ContainsKey(fullName) && !messages.ContainsKey(fullName))
            messages[fullName] = new MessageType(fullName);
        // Fields are queued and not added yet, because the owner may be a registered type that a
        // failing file must not alter.
        foreach (var f in def.Fields)
            additions.Add((fullName, MakeField(f, f.Name)));
        foreach (var e in def.Enums)
            DeclareEnum(fullName + "." + e.Name, e, enums);
        // Nested names build on the outer one: Inner within pkg.Outer becomes pkg.Outer.Inner.
        foreach (var n in def.Nested)
            DeclareMessage(fullName + "." + n.Name, n, messages, enums, additions);
        foreach (var x in def.Extensions)
            additions.Add((Strip(x.Extendee), MakeField(x, fullName + "." + x.Name)));
    }

    /// <summary>
    /// Table keys have no leading dot, so .pkg.Msg becomes pkg.Msg. A name without the dot is taken
    /// as already full; no enclosing scope is searched.
    /// </summary>
    private static string Strip(string? name) =>
        name == null ? "" : name.StartsWith('.') ? name[1..] : name;

    /// <summary>
    /// A label outside 1 to 3 becomes Optional and a type outside 1 to 18 becomes None, so the
    /// casts yield only defined members. Links and defaults are filled in by Register, and Index by
    /// MessageType.Add.
    /// </summary>
    private static Field MakeField(FieldDef d, string name) => new()
    {
        Name = name,
        NameBytes = Encoding.UTF8.GetBytes(name),
        Number = d.Number,
        Label = d.Label is >= 1 and <= 3 ? (FieldLabel)d.Label : FieldLabel.Optional,
        Type = d.Type is >= 1 and <= 18 ? (FieldType)d.Type : FieldType.None,
        TypeName = d.TypeName,
        DefaultText = d.DefaultValue,
        Packed = d.Packed,
    };
}
