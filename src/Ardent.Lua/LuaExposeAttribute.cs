namespace Ardent.Lua;

/// <summary>
/// One line of the declared binding list: exposes <paramref name="type"/> to Lua under its own
/// name with the listed members (space- or comma-separated; "*" for every public member declared
/// on the type; "New" for the constructors). Put the lines on a <c>static partial class</c>; the
/// generator adds <c>Register(LuaHost)</c> to it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class LuaExposeAttribute(Type type, string members = "") : Attribute
{
    public Type Type { get; } = type;
    public string Members { get; } = members;

    /// <summary>Members offered for reading only (a write raises a Lua error).</summary>
    public string ReadOnly { get; set; } = "";

    /// <summary>Members offered for writing only (a read raises a Lua error).</summary>
    public string WriteOnly { get; set; } = "";

    /// <summary>The Lua global name, when not the type's own name.</summary>
    public string? Name { get; set; }
}

/// <summary>
/// Adds the public extension methods of a static class as instance methods of the types they
/// extend (when those types are exposed).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class LuaExtensionsAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
