/*
 * Sets up a private content folder for one test and runs the pack tool against it inside the test
 * process. The constructor writes a manifest and one small source for each kind of rule, so a
 * build succeeds with no further setup. Tests then overwrite or add sources through Write and Dir,
 * and call Run or Build, which return the exit code with the captured output and error text.
 * Dispose deletes the whole tree, so anything a test puts under Root goes with it.
 */
using System.Text;
using Ardent.Engine;

namespace Ardent.Pack.Tests;

/// <summary>A small content folder in a temporary directory, removed on dispose.</summary>
public sealed class Fixture : IDisposable
{
    /// <summary>
    /// Must equal the script-key line in the manifest below, which repeats the text instead of
    /// interpolating it; change both together.
    /// </summary>
    public const string ScriptKey = "abcdefghijklmnopqrstuvwxyz0123456";

    public Fixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "ardent-pack-tests", Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Out = Path.Combine(Root, "out");
        Write("pack.txt", """
            res-version 7
            script-key abcdefghijklmnopqrstuvwxyz0123456
            bundle common/pics local
              art/*.png
            bundle ui/Window
              ui/*.template
              ui/notes/**/*.txt -> notes/{path}
            bundle scenes/town.ardent
              scenes/*.scene
            bundle script/lua.bytes local scripts
              lua/**/*.lua -> Assets/Script/Lua/{path}.bytes
            bundle script/config.bytes local scripts
              config/*.lua -> Assets/Script/Config/{path}.bytes
            """);
        Write("AppConfig", "<config><plat_id>1</plat_id><ditch_id>2</ditch_id></config>");
        // A 2 x 2 image at 4 bytes a pixel needs exactly these 16 bytes.
        File.WriteAllBytes(Dir("art/star.png"), PngWriter.Encode(2, 2, new byte[16]));
        Write("ui/Window.template", "object \"Window\" { object \"Icon\" { } }");
        Write("ui/notes/a.txt", "note a");
        Write("ui/notes/deep/b.txt", "note b");
        Write("scenes/Town.scene", "scene \"Town\"\nobject \"Square\" { }");
        Write("lua/Launch.lua", "print('launch')");
        Write("lua/UI/Main.lua", "return {}");
        Write("config/Item.lua", "return { sword = 1 }");
    }

    public string Root { get; }
    public string Content { get; }
    public string Out { get; }
    public string Data => Path.Combine(Out, "data");
    public string Server => Path.Combine(Out, "server");

    /// <summary>
    /// Creates the parent folder but not the file, so callers can write to the returned path at
    /// once.
    /// </summary>
    public string Dir(string relative)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public void Write(string relative, string text) => File.WriteAllText(Dir(relative), text, new UTF8Encoding(false));

    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = PackCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    public (int Code, string Out, string Err) Build(params string[] extra) =>
        Run(["build", "--content", Content, "--out", Out, .. extra]);

    public static string Name(string logical) => ContentNames.FileName(logical);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
