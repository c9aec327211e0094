/*
 * Turns object text into live scene trees and writes live trees back out as text. On the way in,
 * ParseUnbound reads the text into an ObjectDocument and checks its kind, Link binds that document
 * to an asset resolver, and Instantiate or Load makes objects from the bound form. A template or
 * scene that was never linked is bound on first use, with every asset name resolving to null. On
 * the way out, ObjectTextWriter walks the tree twice: first to give each object a path, then to
 * write the objects, whose references need those paths.
 */
using Ardent.Engine.Animation;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Ardent.Engine;

/// <summary>
/// A tree of scene objects in the object text format. Instantiating copies the tree with its
/// component values; references inside the tree point into the copy.
/// </summary>
public sealed class ObjectTemplate : Asset
{
    /// <summary>
    /// Null until Link or the first Instantiate. It must belong to the current Document, so
    /// whatever replaces one replaces the other.
    /// </summary>
    private BoundDocument? _bound;

    internal ObjectTemplate(string name, string text, ObjectDocument doc)
    {
        Name = name;
        Text = text;
        Document = doc;
    }

    public override AssetKind Kind => AssetKind.ObjectTemplate;

    /// <summary>The text the template was read from.</summary>
    public string Text { get; private set; }

    public ObjectDocument Document { get; private set; }

    // Objects made before keep what they were made with; the next Instantiate makes the new tree.
    internal override bool ReplaceFrom(Asset fresh)
    {
        // An asset of another type is refused before anything changes, so on false this template
        // is still whole.
        if (fresh is not ObjectTemplate t)
            return false;
        Text = t.Text;
        Document = t.Document;
        // The bound form moves along with the document. Instantiate binds only when this is null,
        // so keeping the old one would go on making the old tree.
        _bound = t._bound;
        return true;
    }

    public bool IsBound => _bound is not null;

    /// <summary>Reads and checks a template; references to assets are looked up through <paramref name="assets"/>.</summary>
    public static ObjectTemplate Parse(string name, string text, string source, IAssetResolver? assets = null)
    {
        var t = ParseUnbound(name, text, source);
        t.Link(assets ?? NoAssets.Instance, source);
        return t;
    }

    /// <summary>
    /// Reads and checks without looking up assets, which lets a caller read several assets before
    /// linking them. Call Link before Instantiate, or asset names in the tree are bound against
    /// NoAssets.
    /// </summary>
    internal static ObjectTemplate ParseUnbound(string name, string text, string source)
    {
        var doc = ObjectDocument.Parse(text, source);
        if (doc.Kind == "scene")
            throw new ContentException($"{source}: this is a scene, not an object template.");
        // Instantiate returns element 0 of what was made, so it relies on this check for there
        // being exactly one root.
        if (doc.Roots.Count != 1)
            throw new ContentException($"{source}: an object template holds exactly one root object; found {doc.Roots.Count}.");
        return new ObjectTemplate(name, text, doc);
    }

    internal override void Link(IAssetResolver resolver, string source) => _bound = BoundDocument.Bind(Document, resolver);

    /// <summary>Makes a copy of the tree, as a root of the active scene or under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Template '{Name}' is destroyed.");
        // Reached without a bound form only when Link was not called. The result is kept, so later
        // copies reuse it.
        _bound ??= BoundDocument.Bind(Document, NoAssets.Instance);
        return _bound.Instantiate(parent)[0];
    }

    /// <summary>
    /// The position and rotation are relative to the parent, and they replace the root's own; its
    /// scale stays as the template has it. They are set after the copy is made, so code that runs
    /// while it is being made sees the template's values.
    /// </summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = Instantiate(parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        return o;
    }
}

/// <summary>A scene in the object text format: its root objects, loaded by name from scene bundles or resources.</summary>
public sealed class SceneAsset : Asset
{
    private BoundDocument? _bound;

    internal SceneAsset(string name, string text, ObjectDocument doc)
    {
        Name = name;
        Text = text;
        Document = doc;
        SceneName = doc.DeclaredName ?? name;
    }

    public override AssetKind Kind => AssetKind.Scene;

    public string Text { get; private set; }

    public ObjectDocument Document { get; private set; }

    /// <summary>The name the scene declares (scene "Name"), else the asset name.</summary>
    public string SceneName { get; private set; }

    // The next load of the scene opens the new text.
    internal override bool ReplaceFrom(Asset fresh)
    {
        if (fresh is not SceneAsset s)
            return false;
        Text = s.Text;
        Document = s.Document;
        SceneName = s.SceneName;
        _bound = s._bound;
        return true;
    }

    public static SceneAsset Parse(string name, string text, string source, IAssetResolver? assets = null)
    {
        var s = ParseUnbound(name, text, source);
        s.Link(assets ?? NoAssets.Instance, source);
        return s;
    }

    /// <summary>
    /// Refuses only a document marked as a template. Unlike a template, a scene may have any number
    /// of roots, including none.
    /// </summary>
    internal static SceneAsset ParseUnbound(string name, string text, string source)
    {
        var doc = ObjectDocument.Parse(text, source);
        if (doc.Kind == "template")
            throw new ContentException($"{source}: this is an object template, not a scene.");
        return new SceneAsset(name, text, doc);
    }

    internal override void Link(IAssetResolver resolver, string source) => _bound = BoundDocument.Bind(Document, resolver);

    /// <summary>Opens the scene: replaces the open scenes (single) or adds to them, making its objects and running their moments.</summary>
    public Scene Load(SceneLoadMode mode = SceneLoadMode.Single)
    {
        // The callback below uses this local, so one load works from one bound tree even if
        // ReplaceFrom swaps the field meanwhile.
        var bound = _bound ??= BoundDocument.Bind(Document, NoAssets.Instance);
        var runtime = EngineRuntime.Current;
        // A scene "intro" from bundle "levels" gets the path "levels:intro"; outside a bundle the
        // path is just "intro".
        string path = Bundle is { } b ? b.BundleName + ":" + Name : Name;
        // LoadScene returns nothing when it throws, so the callback notes the scene here, before
        // making objects, for the catch block to unload. It stays null if the failure came before
        // the callback ran.
        Scene? made = null;
        try
        {
            return runtime.Scenes.LoadScene(SceneName, scene => { made = scene; bound.Instantiate(null); }, mode, path);
        }
        catch
        {
            // Values were checked when the scene was read; only a component refusing a value gets
            // here. Its objects are gone already; drop the empty scene too.
            if (made is not null) runtime.Scenes.UnloadScene(made);
            throw;
        }
    }
}

/// <summary>
/// Stands in when no resolver is given: every lookup answers null, so the code that binds needs no
/// separate path for having no resolver.
/// </summary>
internal sealed class NoAssets : IAssetResolver
{
    public static readonly NoAssets Instance = new();

    public Asset? Resolve(string name) => null;
}

/// <summary>Writes live scene objects in the object text format, so that trees can be saved and compared.</summary>
public static class ObjectTextWriter
{
    public static string WriteTemplate(SceneObject root, string? name = null) => Write([root], "template", name ?? root.Name);

    /// <summary>
    /// The roots are copied to a list because Write goes over them twice, and a lazy sequence could
    /// give different objects the second time.
    /// </summary>
    public static string WriteScene(IEnumerable<SceneObject> roots, string name) => Write(roots.ToList(), "scene", name);

    /// <summary>
    /// A null kind leaves out the header line, giving bare objects; a null name with a kind is
    /// written as an empty quoted name.
    /// </summary>
    public static string Write(IReadOnlyList<SceneObject> roots, string? kind, string? name)
    {
        var paths = new Dictionary<SceneObject, string>();
        // All paths are gathered before any text is written, since a reference may point to an
        // object that comes later in the tree.
        foreach (var r in roots) CollectPaths(r, r.Name, paths);
        var sb = new StringBuilder();
        if (kind is not null) sb.Append(kind).Append(' ').Append(LineText.Quote(name ?? "")).Append("\n\n");
        foreach (var r in roots) WriteObject(sb, r, 0, paths);
        return sb.ToString();
    }

    private static void CollectPaths(SceneObject o, string path, Dictionary<SceneObject, string> paths)
    {
        // A child "Gun" of root "Ship" gets "Ship/Gun". If an object is reached twice, for example
        // as a root and again below another root, its first path stays.
        paths.TryAdd(o, path);
        foreach (var c in o.Transform.Children) CollectPaths(c.SceneObject, path + "/" + c.SceneObject.Name, paths);
    }

    private static void WriteObject(StringBuilder sb, SceneObject o, int depth, Dictionary<SceneObject, string> paths)
    {
        string pad = new(' ', depth * 2), inner = new(' ', depth * 2 + 2);
        sb.Append(pad).Append("object ").Append(LineText.Quote(o.Name)).Append(" {\n");
        // The layer, tag, active flag and transform values are written only where they differ from
        // the defaults tested here, so a missing line means the default.
        if (o.Layer != 0) sb.Append(inner).Append("layer ").Append(o.Layer).Append('\n');
        if (o.Tag != Tags.Untagged) sb.Append(inner).Append("tag ").Append(LineText.Quote(o.Tag)).Append('\n');
        if (!o.ActiveSelf) sb.Append(inner).Append("active false\n");
        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero) sb.Append(inner).Append("position ").Append(Tuple(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z)).Append('\n');
        // The comparison is by component, so (0, 0, 0, -1) is written even though it turns
        // nothing.
        if (t.LocalRotation != Quaternion.Identity)
        {
            var q = t.LocalRotation;
            sb.Append(inner).Append("rotation ").Append(Tuple(q.X, q.Y, q.Z, q.W)).Append('\n');
        }
        if (t.LocalScale != Vector3.One) sb.Append(inner).Append("scale ").Append(Tuple(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z)).Append('\n');
        if (t is RectTransform rt)
        {
            sb.Append(inner).Append("rect {\n");
            // Stopping at Transform leaves only what RectTransform adds; position, rotation and
            // scale were written above.
            WriteMembers(sb, rt, typeof(RectTransform), typeof(Transform), depth + 2, paths);
            sb.Append(inner).Append("}\n");
        }
        foreach (var c in o.Components)
        {
            // The transform is already covered by the lines above, so writing it as a component
            // would repeat it.
            if (c is Transform || c.IsDestroyed) continue;
            sb.Append(inner).Append("component ").Append(c.GetType().FullName).Append(" {\n");
            WriteMembers(sb, c, c.GetType(), typeof(Component), depth + 2, paths);
            sb.Append(inner).Append("}\n");
        }
        foreach (var child in o.Transform.Children) WriteObject(sb, child.SceneObject, depth + 1, paths);
        sb.Append(pad).Append("}\n");
    }

    /// <summary>
    /// Collects the public instance members level by level, from the given type up to but not
    /// including stopAt, so derived members come before inherited ones. DeclaredOnly keeps each
    /// step to its own level; without it the members of stopAt would come in through the derived
    /// type.
    /// </summary>
    private static void WriteMembers(StringBuilder sb, object target, Type type, Type stopAt, int depth, Dictionary<SceneObject, string> paths)
    {
        string pad = new(' ', depth * 2);
        var members = new List<(string Name, Type Type, object? Value)>();
        for (var t = type; t is not null && t != stopAt && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) members.Add((f.Name, f.FieldType, f.GetValue(target)));
            // Both accessors must be public. For TemplateInstance this writes Template but not
            // Instance, whose setter is private.
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                    members.Add((p.Name, p.PropertyType, p.GetValue(target)));
        }
        foreach (var (name, mtype, value) in members)
        {
            // A null result means the type has no text form and the member is left out; the word
            // "null" is a real value and is written.
            var text = Value(mtype, value, paths);
            if (text is not null) sb.Append(pad).Append(name).Append(" = ").Append(text).Append('\n');
        }
    }

    /// <summary>
    /// "R" gives text that reads back to the same float. The invariant culture keeps the decimal
    /// point, as a decimal comma would clash with the commas between tuple items.
    /// </summary>
    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string Tuple(params float[] v) => "(" + string.Join(", ", v.Select(Num)) + ")";

    /// <summary>The text of a value, or null for a type the format does not carry.</summary>
    private static string? Value(Type t, object? v, Dictionary<SceneObject, string> paths)
    {
        var underlying = Nullable.GetUnderlyingType(t) ?? t;
        // Null is written only for a type that can hold it and that the format carries: a null
        // string or int? gives "null", while a null of an unsupported class leaves the member out.
        if (v is null)
            return !t.IsValueType || Nullable.GetUnderlyingType(t) is not null ? (Supported(underlying) ? "null" : null) : null;
        // The cases go by the value's runtime type, and their order matters: enums, floats and
        // doubles would also match the general number case further down.
        switch (v)
        {
            case string s: return LineText.Quote(s);
            case bool b: return b ? "true" : "false";
            case Enum e:
                {
                    var text = e.ToString();
                    // Combined flags print as "A, B" and become "A | B". A value without names
                    // prints as digits, which match no name, so it is written as its number.
                    return text.Split(", ").All(n => Enum.IsDefined(e.GetType(), n) || Enum.GetNames(e.GetType()).Contains(n))
                        ? text.Replace(", ", " | ")
                        : System.Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
                }
            case float f: return Num(f);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            // The range runs from the smallest integer type to decimal. A char has a lower type
            // code, so it is not matched and is left out.
            case IConvertible c when Type.GetTypeCode(v.GetType()) is >= TypeCode.SByte and <= TypeCode.Decimal:
                return c.ToString(CultureInfo.InvariantCulture);
            case Vector2 v2: return Tuple(v2.X, v2.Y);
            case Vector3 v3: return Tuple(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return Tuple(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q: return Tuple(q.X, q.Y, q.Z, q.W);
            case Rect r: return Tuple(r.X, r.Y, r.Width, r.Height);
            case Color c: return Tuple(c.R, c.G, c.B, c.A);
            case AnimationCurve curve:
                {
                    var sb = new StringBuilder("curve {");
                    for (int i = 0; i < curve.Length; i++)
                    {
                        var k = curve[i];
                        sb.Append(" key ").Append(Num(k.Time)).Append(' ').Append(Num(k.Value)).Append(' ').Append(Num(k.InTangent)).Append(' ').Append(Num(k.OutTangent));
                    }
                    sb.Append(" pre ").Append(curve.PreWrapMode).Append(" post ").Append(curve.PostWrapMode).Append(" }");
                    return sb.ToString();
                }
            case Asset a: return a.IsDestroyed || a.Name.Length == 0 ? "null" : "asset " + LineText.Quote(a.Name);
            case EngineObject gpu when Rendering.AssetConversion.IsConversionTarget(t) || Rendering.AssetConversion.IsConversionTarget(v.GetType()):
                // An object converted from an asset is written as that asset's name. With no known
                // source the member is left out, not set to "null".
                return Rendering.AssetConversion.SourceOf(gpu) is { } source ? "asset " + LineText.Quote(source.Name) : null;
            // A reference can only point inside the written tree; one to a destroyed object or an
            // object outside it becomes "null".
            case SceneObject so: return EngineObject.IsAlive(so) && paths.TryGetValue(so, out var p) ? "ref " + LineText.Quote(p) : "null";
            case Component comp:
                // The path names the object that holds the component, not the component itself.
                return EngineObject.IsAlive(comp) && paths.TryGetValue(comp.SceneObject, out var cp) ? "ref " + LineText.Quote(cp) : "null";
            case IList list when ElementType(t) is { } et && Supported(et):
                {
                    var items = new List<string>();
                    // An item without a text form becomes "null", not skipped, so the other items
                    // keep their positions.
                    foreach (var item in list) items.Add(Value(et, item, paths) ?? "null");
                    return "[" + string.Join(", ", items) + "]";
                }
        }
        return null;
    }

    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// Decides for nulls and list elements, where no value tells the type. A type added to Value
    /// must be added here too, or its nulls and lists are left out. Lists nest through the
    /// recursion, so List&lt;int[]&gt; is accepted.
    /// </summary>
    private static bool Supported(Type t) =>
        t == typeof(string) || t == typeof(bool) || t.IsEnum || Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.Decimal ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Rect) ||
        t == typeof(Color) || t == typeof(AnimationCurve) || typeof(Asset).IsAssignableFrom(t) || Rendering.AssetConversion.IsConversionTarget(t) || t == typeof(SceneObject) ||
        typeof(Component).IsAssignableFrom(t) || (ElementType(t) is { } e && Supported(e));
}
