namespace Ardent.Lua.Modules.Lpeg;

/// <summary>The "re" module: a Lua-source module on top of "lpeg", shipped as an embedded resource.</summary>
public static class ReModule
{
    public const string ModuleName = "re";

    private static readonly Lazy<byte[]> _source = new(() =>
    {
        using var s = typeof(ReModule).Assembly.GetManifestResourceStream("Ardent.Lua.Modules.Lpeg.re.lua")
            ?? throw new InvalidOperationException("embedded re.lua is missing");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    });

    /// <summary>The module's Lua source; load it as a chunk and call it with the module name.</summary>
    public static byte[] Source => _source.Value;
}
