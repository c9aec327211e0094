/*
 * Turns a parsed document into scene objects in two stages. Bind resolves component types,
 * members, assets and references through Binder, and reduces each field to a setter and a
 * ValueMaker; mistakes end as a ContentException that names the source and line. Instantiate can
 * then run repeatedly on the same bound data: it creates the objects, adds their components,
 * applies the field values and lastly activates the roots. That order matters, because makers for
 * references look up objects and components through the InstanceContext. Type and member lookups
 * are cached for the whole process.
 */
using Ardent.Engine.Animation;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Ardent.Engine;

/// <summary>The objects made so far by one instantiation, by their place in the document.</summary>
internal sealed class InstanceContext(SceneObject[] objects)
{
    /// <summary>
    /// Indexed by BoundObject.Index. A slot stays null when its object belongs to a root that was
    /// not asked for, so readers must allow for null.
    /// </summary>
    public SceneObject[] Objects { get; } = objects;
}

/// <summary>
/// Runs once per field and instantiation. Makers return a shared boxed value where that cannot be
/// altered through the target, and build a new one for lists, arrays and curves.
/// </summary>
internal delegate object? ValueMaker(InstanceContext ctx);

/// <summary>
/// Line is kept so that a value refused during instantiation can still be traced to its place in
/// the document.
/// </summary>
internal sealed record BoundField(string Name, Type Type, Action<object, object?> Set, ValueMaker Make, int Line);

internal sealed record BoundComponent(Type Type, List<BoundField> Fields, int Line);

internal sealed class BoundObject
{
    public required ObjectNode Node { get; init; }
    public required int Index { get; init; }
    /// <summary>
    /// Position of the parent in BoundDocument.Objects, or -1 for a root.
    /// </summary>
    public int Parent { get; init; } = -1;
    public int Layer { get; init; }
    public string Tag { get; init; } = Tags.Untagged;
    /// <summary>
    /// Kept apart from Components because its fields go to the transform the object is created
    /// with, not to a component added later.
    /// </summary>
    public BoundComponent? Rect { get; init; }
    public List<BoundComponent> Components { get; } = new();
}

/// <summary>
/// Binds a parsed document to component types and field setters once, at load time, so that
/// every mistake is found before anything is created; instantiation then only copies values.
/// </summary>
internal sealed class BoundDocument
{
    public required ObjectDocument Document { get; init; }
    public List<BoundObject> Objects { get; } = new();
    public List<int> Roots { get; } = new();

    public static BoundDocument Bind(ObjectDocument doc, IAssetResolver? resolver)
    {
        var bound = new BoundDocument { Document = doc };
        var indexByNode = new Dictionary<ObjectNode, int>();
        var all = doc.AllObjects().ToList();
        // Indexes are complete before any field is bound, so a reference may point to an object
        // further down the document.
        for (int i = 0; i < all.Count; i++) indexByNode[all[i]] = i;
        // Parents in one pass: a search per object is quadratic in a large scene.
        var parentByNode = new Dictionary<ObjectNode, int>();
        foreach (var candidate in all)
            foreach (var child in candidate.Children)
                parentByNode.TryAdd(child, indexByNode[candidate]);
        var binder = new Binder(doc, resolver, all, indexByNode);
        foreach (var node in all)
        {
            int index = indexByNode[node];
            // A node that is nobody's child is missing from the dictionary and gets -1, which
            // makes it a root.
            int parent = parentByNode.GetValueOrDefault(node, -1);
            var obj = new BoundObject
            {
                Node = node,
                Index = index,
                Parent = parent,
                Layer = binder.Layer(node),
                Tag = binder.Tag(node),
                Rect = node.Rect is null ? null : binder.Component(node, node.Rect, typeof(RectTransform)),
            };
            // Passing null makes the binder find the type by the name in the document; the
            // rectangle above has its type given.
            foreach (var c in node.Components)
                obj.Components.Add(binder.Component(node, c, null));
            bound.Objects.Add(obj);
            if (parent < 0) bound.Roots.Add(index);
        }
        return bound;
    }

    /// <summary>
    /// Makes the trees of the given roots (all roots when null). Objects stay inactive until every
    /// value is set, so components see their values in their first moments; on a failure the
    /// objects made so far are destroyed and nothing is left behind.
    /// </summary>
    public List<SceneObject> Instantiate(Transform? parent, IReadOnlyList<int>? roots = null)
    {
        // Sized for the whole document even when only some roots are made, so that the indexes
        // stored in the makers stay valid.
        var objects = new SceneObject[Objects.Count];
        var ctx = new InstanceContext(objects);
        var made = new List<SceneObject>();
        var wanted = roots ?? Roots;
        try
        {
            foreach (var o in Objects)
            {
                // Only roots are matched against the wanted list; the index of a child in it has
                // no effect.
                if (o.Parent < 0 && !wanted.Contains(o.Index)) continue;
                // Skips everything below an unwanted root. This needs parents to come before their
                // children in Objects, since a child whose parent is not made yet would be skipped
                // too.
                if (o.Parent >= 0 && objects[o.Parent] is null) continue;
                var so = o.Rect is not null ? SceneObject.CreateWithRect(o.Node.Name) : new SceneObject(o.Node.Name);
                // Switched off before anything is attached or set; the root stays off until all
                // values are in.
                so.SetActive(false);
                objects[o.Index] = so;
                if (o.Parent >= 0)
                    so.Transform.SetParent(objects[o.Parent].Transform, false);
                else
                {
                    made.Add(so);
                    if (parent is not null) so.Transform.SetParent(parent, false);
                }
                so.Layer = o.Layer;
                so.Tag = o.Tag;
                var n = o.Node;
                // Local values are set after parenting, and one missing from the document leaves
                // what the new object has.
                if (n.Position is { } p) so.Transform.LocalPosition = new Vector3(p[0], p[1], p[2]);
                // Four numbers are a quaternion in X, Y, Z, W order, three are Euler angles.
                if (n.Rotation is { } r)
                    so.Transform.LocalRotation = r.Length == 4 ? new Quaternion(r[0], r[1], r[2], r[3]) : MathX.Euler(r[0], r[1], r[2]);
                if (n.Scale is { } s) so.Transform.LocalScale = new Vector3(s[0], s[1], s[2]);
                // Children get their own flag now, after parenting: the inactive root above still
                // holds back the whole tree, so only roots need switching on at the end.
                if (o.Parent >= 0 && !n.Active) so.SetActive(false);
                else if (o.Parent >= 0) so.SetActive(true);
            }
            // Every component is added before any field is set, so a reference finds its target
            // even on a later object. The key is the object's index and the component's position
            // in its list, which keeps two components of one type apart.
            var components = new Dictionary<(int, int), Component>();
            foreach (var o in Objects)
            {
                var so = objects[o.Index];
                if (so is null) continue;
                for (int i = 0; i < o.Components.Count; i++)
                    components[(o.Index, i)] = Wrap(o, o.Components[i], () => so.AddComponent(o.Components[i].Type));
            }
            foreach (var o in Objects)
            {
                var so = objects[o.Index];
                if (so is null) continue;
                // The object was made with CreateWithRect, so its transform can take the
                // RectTransform setters.
                if (o.Rect is not null) Apply(o, o.Rect, so.Transform, ctx);
                for (int i = 0; i < o.Components.Count; i++)
                    Apply(o, o.Components[i], components[(o.Index, i)], ctx);
            }
        }
        catch
        {
            // Only roots are listed; children were attached to them right after creation and go
            // with them.
            foreach (var so in made) EngineObject.DestroyImmediate(so);
            throw;
        }
        // Activation runs the created and enabled moments, parents first.
        foreach (var o in Objects)
            if (o.Parent < 0 && objects[o.Index] is { } root && o.Node.Active)
                root.SetActive(true);
        // Roots come in document order, whatever the order of the roots argument. One marked
        // inactive in the document is returned still inactive.
        return made;
    }

    private T Wrap<T>(BoundObject o, BoundComponent c, Func<T> action)
    {
        // A ContentException passes through as it is, because it already carries its own message
        // for the content's author.
        try { return action(); }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw new ContentException($"{Document.Source}:{c.Line}: object '{o.Node.Path}': component {c.Type.FullName} could not be made: {ex.Message}", ex);
        }
    }

    private void Apply(BoundObject o, BoundComponent c, object target, InstanceContext ctx)
    {
        foreach (var f in c.Fields)
        {
            // Making the value is inside the try as well, since converting an asset can fail just
            // as the setter can.
            try { f.Set(target, f.Make(ctx)); }
            catch (Exception ex) when (ex is not ContentException)
            {
                // Reflection wraps an exception thrown by a property setter, so the inner one is
                // taken to report the real reason.
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                throw new ContentException($"{Document.Source}:{f.Line}: object '{o.Node.Path}': {c.Type.Name}.{f.Name}: the value was refused: {inner.Message}", inner);
            }
        }
    }
}

internal sealed class Binder(ObjectDocument doc, IAssetResolver? resolver, List<ObjectNode> all, Dictionary<ObjectNode, int> indexByNode)
{
    private ContentException Error(ObjectNode node, int line, string message) =>
        new($"{doc.Source}:{line}: object '{node.Path}': {message}");

    public int Layer(ObjectNode node)
    {
        var v = node.Layer;
        if (v is null) return 0;
        // Needs a whole number within the layer range: 3 passes, 2.5 and -1 fall through to the
        // error below.
        if (v.Kind == ValueKind.Number && v.Number == Math.Floor(v.Number) && v.Number is >= 0 and < Layers.Count)
            return (int)v.Number;
        if (v.Kind is ValueKind.String or ValueKind.Name)
        {
            // Only the first name counts; a negative result means that no layer has that name.
            int l = Layers.NameToLayer(v.Kind == ValueKind.String ? v.Text : v.Names[0]);
            if (l >= 0) return l;
        }
        throw Error(node, v.Line, $"layer {v.Describe()} is neither a number from 0 to 31 nor a layer name.");
    }

    public string Tag(ObjectNode node)
    {
        if (node.Tag is null || node.Tag.Length == 0) return Tags.Untagged;
        if (!Tags.IsDeclared(node.Tag))
            throw Error(node, node.TagLine, $"tag '{node.Tag}' is not declared.");
        return node.Tag;
    }

    public BoundComponent Component(ObjectNode node, ComponentNode c, Type? known)
    {
        // For a short name shared by several types, why lists the candidates and ends up in the
        // message; otherwise it is empty.
        var type = known ?? ComponentTypes.Find(c.TypeName, out var why)
            ?? throw Error(node, c.Line, $"unknown component type '{c.TypeName}'{why}.");
        var fields = new List<BoundField>();
        var seen = new HashSet<string>();
        foreach (var f in c.Fields)
        {
            // Without this check the later of two settings would silently win.
            if (!seen.Add(f.Name))
                throw Error(node, f.Line, $"{type.Name}.{f.Name} is set twice.");
            var (memberType, setter) = Member(type, f.Name)
                ?? throw Error(node, f.Line, $"{type.Name} has no public field or settable property '{f.Name}'.");
            ValueMaker make;
            // Convert knows only the value and its line, so the component and field names are
            // added here. The line comes from the value itself, which in a list may be further
            // down than the field.
            try { make = Convert(f.Value, memberType, node); }
            catch (BadValue bad) { throw Error(node, bad.Line, $"{type.Name}.{f.Name}: {bad.Message}"); }
            fields.Add(new BoundField(f.Name, memberType, setter, make, f.Line));
        }
        return new BoundComponent(type, fields, c.Line);
    }

    [ProcessWide("a cache of what a type declares")]
    private static readonly ConcurrentDictionary<(Type, string), (Type, Action<object, object?>)?> _members = new();

    /// <summary>
    /// A writable public field wins over a property. Readonly and const fields, indexers and
    /// properties without a public setter are refused, and so are those declared by EngineObject or
    /// Component themselves.
    /// </summary>
    internal static (Type Type, Action<object, object?> Set)? Member(Type type, string name) =>
        _members.GetOrAdd((type, name), static key =>
        {
            var (t, n) = key;
            var field = t.GetField(n, BindingFlags.Public | BindingFlags.Instance);
            if (field is not null && !field.IsInitOnly && !field.IsLiteral)
                return (field.FieldType, field.SetValue);
            var prop = t.GetProperty(n, BindingFlags.Public | BindingFlags.Instance);
            if (prop is not null && prop.SetMethod is { IsPublic: true } && prop.GetIndexParameters().Length == 0 &&
                prop.DeclaringType != typeof(EngineObject) && prop.DeclaringType != typeof(Component))
                return (prop.PropertyType, prop.SetValue);
            return null;
        });

    /// <summary>
    /// Carries a message and line from the conversion helpers up to Component, which turns it into
    /// a ContentException.
    /// </summary>
    private sealed class BadValue(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    /// <summary>
    /// Checks the value against the member's type now and returns a maker for later. The order of
    /// the cases matters: null and nullable types come first so that the rest see a plain type, and
    /// lists call back into this method for their elements.
    /// </summary>
    private ValueMaker Convert(ValueNode v, Type t, ObjectNode node)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (v.Kind == ValueKind.Null)
        {
            // Null fits reference types and nullable values: it is refused for int but accepted
            // for int?.
            if (t.IsValueType && nullable is null)
                throw new BadValue(v.Line, $"null does not fit a field of type {t.Name}.");
            return static _ => null;
        }
        if (nullable is not null) t = nullable;

        if (t == typeof(string))
        {
            if (v.Kind != ValueKind.String) throw Mismatch(v, t);
            var s = v.Text;
            return _ => s;
        }
        if (t == typeof(bool))
        {
            if (v.Kind != ValueKind.Bool) throw Mismatch(v, t);
            object b = v.Bool;
            return _ => b;
        }
        // Must stay ahead of the numeric case, because the type code of an enum is that of its
        // underlying number.
        if (t.IsEnum) { var e = EnumValue(v, t); return _ => e; }
        if (IsNumeric(t)) { var n = NumberValue(v, t); return _ => n; }
        // The struct is boxed once here and the same box serves every instantiation; setting a
        // field copies the value out of it.
        if (t == typeof(Vector2)) { var f = Tuple(v, 2, 2, t); object o = new Vector2(f[0], f[1]); return _ => o; }
        if (t == typeof(Vector3)) { var f = Tuple(v, 3, 3, t); object o = new Vector3(f[0], f[1], f[2]); return _ => o; }
        if (t == typeof(Vector4)) { var f = Tuple(v, 4, 4, t); object o = new Vector4(f[0], f[1], f[2], f[3]); return _ => o; }
        if (t == typeof(Quaternion))
        {
            var f = Tuple(v, 3, 4, t);
            object o = f.Length == 4 ? new Quaternion(f[0], f[1], f[2], f[3]) : MathX.Euler(f[0], f[1], f[2]);
            return _ => o;
        }
        if (t == typeof(Rect)) { var f = Tuple(v, 4, 4, t); object o = new Rect(f[0], f[1], f[2], f[3]); return _ => o; }
        if (t == typeof(Color))
        {
            object o;
            if (v.Kind == ValueKind.Color) o = v.Color;
            else { var f = Tuple(v, 3, 4, t); o = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f); }
            return _ => o;
        }
        if (t == typeof(AnimationCurve))
        {
            if (v.Kind != ValueKind.Curve) throw Mismatch(v, t);
            var curve = v.Curve!;
            // Each object gets its own curve, so editing one at run time does not alter the
            // others.
            return _ => curve.Clone();
        }
        if (Rendering.AssetConversion.IsConversionTarget(t))
        {
            // A stored asset standing for a GPU object: converted on first instantiation.
            if (v.Kind != ValueKind.Asset) throw Mismatch(v, t);
            if (resolver is null)
                throw new BadValue(v.Line, $"asset \"{v.Text}\" cannot be found: this document was loaded without a place to find assets.");
            var stored = resolver.Resolve(v.Text) ?? throw new BadValue(v.Line, $"asset \"{v.Text}\" was not found.");
            // The pairing of asset and target type is checked at load, while the conversion itself
            // waits for the maker.
            if (!Rendering.AssetConversion.Converts(stored, t))
                throw new BadValue(v.Line, $"asset \"{v.Text}\" is a {stored.GetType().Name}, which does not make a {t.Name}.");
            return _ => Rendering.AssetConversion.Convert(stored);
        }
        if (typeof(Asset).IsAssignableFrom(t))
        {
            if (v.Kind != ValueKind.Asset) throw Mismatch(v, t);
            if (resolver is null)
                throw new BadValue(v.Line, $"asset \"{v.Text}\" cannot be found: this document was loaded without a place to find assets.");
            var asset = resolver.Resolve(v.Text) ?? throw new BadValue(v.Line, $"asset \"{v.Text}\" was not found.");
            if (!t.IsInstanceOfType(asset))
                throw new BadValue(v.Line, $"asset \"{v.Text}\" is a {asset.GetType().Name}, not a {t.Name}.");
            // The asset is not cloned: everything instantiated from this document refers to the
            // same one.
            return _ => asset;
        }
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t))
        {
            if (v.Kind != ValueKind.Ref) throw Mismatch(v, t);
            var target = FindNode(v.Text) ?? throw new BadValue(v.Line, $"ref \"{v.Text}\" names no object of this document.");
            int index = indexByNode[target];
            // The index is captured, not an object, because each instantiation fills its own
            // array.
            if (t == typeof(SceneObject)) return ctx => ctx.Objects[index];
            // Transforms need their own branch, since ComponentTypes.Find leaves them out and the
            // search below would never find one.
            if (typeof(Transform).IsAssignableFrom(t))
            {
                if (t == typeof(RectTransform) && target.Rect is null)
                    throw new BadValue(v.Line, $"object '{target.Path}' has no rectangle transform.");
                return ctx => ctx.Objects[index]?.Transform;
            }
            // A field of a base type accepts a reference to an object with a derived component.
            bool present = target.Components.Any(c => ComponentTypes.Find(c.TypeName, out _) is { } ct && t.IsAssignableFrom(ct));
            if (!present)
                throw new BadValue(v.Line, $"object '{target.Path}' has no component of type {t.Name}.");
            // Gives null when the target's root was not among those instantiated.
            return ctx => ctx.Objects[index]?.GetComponent(t);
        }
        // Only one-dimensional arrays and List<T> itself count as lists; other collection types
        // end in the error at the bottom.
        var elementType = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (elementType is not null && (!t.IsArray || t.GetArrayRank() == 1))
        {
            if (v.Kind != ValueKind.List) throw Mismatch(v, t);
            // Elements are checked at load, each with its own line, and a list of lists works
            // through the same recursion. The array or list is built anew by each call of the
            // maker, so instances do not share it.
            var makers = v.Items.Select(item => Convert(item, elementType, node)).ToArray();
            if (t.IsArray)
                return ctx =>
                {
                    var array = Array.CreateInstance(elementType, makers.Length);
                    for (int i = 0; i < makers.Length; i++) array.SetValue(makers[i](ctx), i);
                    return array;
                };
            return ctx =>
            {
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var m in makers) list.Add(m(ctx));
                return list;
            };
        }
        throw new BadValue(v.Line, $"fields of type {t.Name} cannot be set from content.");
    }

    private ObjectNode? FindNode(string path)
    {
        // Compares the full path exactly; if two objects have the same path, the first in document
        // order is taken.
        foreach (var n in all)
            if (n.Path == path) return n;
        return null;
    }

    private static BadValue Mismatch(ValueNode v, Type t) => new(v.Line, $"{v.Describe()} does not fit a field of type {TypeName(t)}.");

    /// <summary>
    /// Gives readable generic names: a list of int is shown as List&lt;Int32&gt;.
    /// </summary>
    private static string TypeName(Type t) => t.IsGenericType ? t.Name.Split('`')[0] + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">" : t.Name;

    private static bool IsNumeric(Type t) => Type.GetTypeCode(t) is TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or
        TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double or TypeCode.Decimal;

    private static object NumberValue(ValueNode v, Type t)
    {
        if (v.Kind != ValueKind.Number) throw Mismatch(v, t);
        var code = Type.GetTypeCode(t);
        if (code is TypeCode.Single or TypeCode.Double or TypeCode.Decimal)
        {
            // Converting a double that is too large to float gives infinity without an exception,
            // so the range is checked first.
            if (code == TypeCode.Single && Math.Abs(v.Number) > float.MaxValue)
                throw new BadValue(v.Line, $"{v.Text} is out of range for {t.Name}.");
            return System.Convert.ChangeType(v.Number, t, CultureInfo.InvariantCulture);
        }
        // Whole numbers are read from the text, not from the floating-point value, which cannot
        // hold every long: 9007199254740993 would become 9007199254740992. Both 3.0 and 1e3 count
        // as whole.
        if (!decimal.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d != decimal.Truncate(d))
            throw new BadValue(v.Line, $"{v.Text} is not a whole number, as {t.Name} needs.");
        // The target type's range is enforced by the conversion: 300 for a byte overflows and is
        // reported as out of range.
        try { return System.Convert.ChangeType(d, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new BadValue(v.Line, $"{v.Text} is out of range for {t.Name}."); }
    }

    private static object EnumValue(ValueNode v, Type t)
    {
        string[] names = v.Kind switch
        {
            ValueKind.Name => v.Names,
            ValueKind.String => v.Text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
            _ => [],
        };
        if (v.Kind == ValueKind.Number)
        {
            // A number must fit the underlying type but need not match a declared name.
            var raw = NumberValue(v, Enum.GetUnderlyingType(t));
            return Enum.ToObject(t, raw);
        }
        if (names.Length == 0) throw Mismatch(v, t);
        if (names.Length > 1 && !t.IsDefined(typeof(FlagsAttribute), false))
            throw new BadValue(v.Line, $"{t.Name} is not a set of flags; give one name.");
        ulong bits = 0;
        foreach (var name in names)
        {
            // Names are case-sensitive. They are checked here because Enum.Parse alone would also
            // take digits or a comma-separated list.
            if (!Enum.GetNames(t).Contains(name))
                throw new BadValue(v.Line, $"'{name}' is not a value of {t.Name} (one of {string.Join(", ", Enum.GetNames(t))}).");
            // Combines flags by their bits: names worth 1 and 4 give 5. A single name passes
            // through unchanged.
            bits |= System.Convert.ToUInt64(Enum.Parse(t, name), CultureInfo.InvariantCulture) ;
        }
        return Enum.ToObject(t, bits);
    }

    private static float[] Tuple(ValueNode v, int min, int max, Type t)
    {
        // Both limits are inclusive; callers that allow 3 or 4 numbers look at the returned length
        // to tell which form was given.
        if (v.Kind != ValueKind.Tuple || v.Numbers.Length < min || v.Numbers.Length > max)
            throw new BadValue(v.Line, $"{v.Describe()} does not fit {t.Name}, which takes {(min == max ? $"{min}" : $"{min} or {max}")} numbers in parentheses.");
        return v.Numbers.Select(d => (float)d).ToArray();
    }
}

/// <summary>Finds component types by full name (or by short name when that is unique) in the loaded assemblies.</summary>
public static class ComponentTypes
{
    [ProcessWide("a cache of the loaded component types by name")]
    private static readonly ConcurrentDictionary<string, Type> _cache = new(StringComparer.Ordinal);

    public static Type? Find(string name) => Find(name, out _);

    internal static Type? Find(string name, out string why)
    {
        why = "";
        if (_cache.TryGetValue(name, out var cached)) return cached;
        var matches = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            // An assembly with unloadable types still offers those that did load; the failed ones
            // appear as null and are dropped.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(x => x is not null).ToArray()!; }
            foreach (var t in types)
            {
                // Abstract types cannot be added to an object, and transforms are made together
                // with it, so neither can be named as a component.
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || typeof(Transform).IsAssignableFrom(t)) continue;
                // A full name settles the search at once. Short names are collected through all
                // assemblies, because a second match makes the name ambiguous.
                if (t.FullName == name) { _cache[name] = t; return t; }
                if (t.Name == name) matches.Add(t);
            }
        }
        if (matches.Count == 1) { _cache[name] = matches[0]; return matches[0]; }
        if (matches.Count > 1) why = $" (ambiguous: {string.Join(", ", matches.Select(m => m.FullName))}; give the full name)";
        return null;
    }
}
