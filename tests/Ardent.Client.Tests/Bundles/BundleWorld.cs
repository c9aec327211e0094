/*
 * Sets up a client for the bundle tests and steps its frames. The constructor starts a runtime,
 * writes the sample content, builds it into the package and server folders, sets the path
 * switches, and only then creates the registry and reads its dependency table. Tests drive the
 * world with Frames, TimerFrame or RunUntil, and judge the outcome by loader states and the
 * collected log lines. WriteContent is static so that a test can also write a changed revision of
 * the same content elsewhere.
 */
using System.Text;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.Bundles;

/// <summary>
/// A client runtime whose read-only data folder holds content built by the pack tool from a small
/// content folder, with the registry's dependency table read. Log lines are collected.
/// </summary>
public sealed class BundleWorld : IDisposable
{
    /// <summary>
    /// The same text stands in the script-key line of PackText, and the constructor hands it to
    /// both the build and the client settings, so the places must be changed together.
    /// </summary>
    public const string ScriptKey = "abcdefghijklmnopqrstuvwxyz0123456";

    /// <summary>
    /// The tests rely on these dependency shapes: the window needs the atlas and the icons, the
    /// room shares the atlas, the mutual pair need each other, and the batch bundles need nothing.
    /// No depends line names textures/base; that dependency follows from the texture named in the
    /// atlas source. newatlas/asyncdynamic/empty lists no files on purpose, for the case of a
    /// bundle without assets.
    /// </summary>
    public const string PackText = """
        res-version 5
        script-key abcdefghijklmnopqrstuvwxyz0123456
        bundle textures/base
          tex/base.png
        bundle newatlas/common
          atlas/common.atlas
        bundle newatlas/dynamic/icons
          icons/*
        bundle newatlas/asyncdynamic/empty
        bundle ui/Bag
          ui/Bag.template
          depends newatlas/common newatlas/dynamic/icons
        bundle scenes/room.ardent
          scenes/Room.scene
          depends newatlas/common
        bundle mutual/a
          mutual/a.txt
          depends mutual/b
        bundle mutual/b
          mutual/b.txt
          depends mutual/a
        bundle batch/1
          batch/1.txt
        bundle batch/2
          batch/2.txt
        bundle batch/3
          batch/3.txt
        bundle batch/4
          batch/4.txt
        bundle batch/5
          batch/5.txt
        bundle script/lua.bytes local scripts
          lua/**/*.lua -> Assets/Script/Lua/{path}.bytes
        bundle script/config.bytes local scripts
          config/*.lua -> Assets/Script/Config/{path}.bytes
        """;

    private readonly ClientTestRuntime _rt;
    private readonly LogReceiver _receiver;

    /// <summary>
    /// The beforeStart hook runs when the content is built and the switches are set, but before
    /// Manager is assigned. It may delete package files or change switches, but must not use
    /// Manager. A non-empty variantKey makes the package files carry variant names.
    /// </summary>
    public BundleWorld(string variantKey = "", Action<BundleWorld>? beforeStart = null, bool isHotFix = true)
    {
        _rt = new ClientTestRuntime();
        Content = Path.Combine(_rt.Folder, "content");
        Server = Path.Combine(_rt.Folder, "server");
        WriteContent(Content);
        Result = ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = Content,
            DataFolder = _rt.Runtime.App.DataFolder,
            ServerFolder = Server,
            VariantKey = variantKey,
            ScriptKey = ScriptKey,
        });
        // Errors go to one list and lines of other kinds to the other. Both lists are created by
        // their property initializers, so they exist before this constructor body runs.
        _receiver = TestScope.Filter((message, _, kind) => (kind == LogKind.Error ? Errors : Infos).Add(message));
        // The platform facade reports its missing native parts; collect only what follows.
        AssetDataPath.GetInstance();
        Log.MessageReceived += _receiver;
        AssetDataPath.IsLog = true;
        AssetDataPath.KeyMaJia = variantKey;
        AssetDataPath.IsHotFix = isHotFix;
        WebSettings.Current = WebSettings.Current with { ScriptBundleKey = ScriptKey };
        beforeStart?.Invoke(this);
        // The registry reads its table under the switches set above, such as the variant key and
        // whatever the hook changed, so this has to come last.
        Manager = ABDLManager.GetInstance();
        Manager.WriteDependencies();
    }

    public string Content { get; }
    public string Server { get; }
    public BuildResult Result { get; }
    public ABDLManager Manager { get; }
    public List<string> Errors { get; } = new();
    public List<string> Infos { get; } = new();
    public string Folder => _rt.Folder;
    public string DataFolder => _rt.Runtime.App.DataFolder;
    public string PersistentFolder => _rt.Runtime.App.PersistentFolder;

    /// <summary>
    /// Writes the sources that PackText names below the given folder and overwrites those already
    /// there. The text function is applied to the five batch files only, and null leaves them as
    /// they are.
    /// </summary>
    public static void WriteContent(string content, Func<string, string>? text = null)
    {
        text ??= static s => s;
        void Write(string rel, string body) => WriteBytes(rel, Encoding.UTF8.GetBytes(body));
        void WriteBytes(string rel, byte[] body)
        {
            var path = Path.Combine(content, rel);
            // Names such as lua/UI/Main.lua lie in folders that do not exist yet, and
            // WriteAllBytes does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, body);
        }
        Write("pack.txt", PackText);
        Write("AppConfig", "<config><plat_id>1</plat_id></config>");
        // Four bytes for each of the 64 x 32 pixels. The atlas sprites must fit in this area:
        // "button" starts at x 32 and is 32 wide, so it ends exactly at 64.
        WriteBytes("tex/base.png", PngWriter.Encode(64, 32, new byte[64 * 32 * 4]));
        Write("atlas/common.atlas", "texture \"base\"\nsprite \"frame\" 0 0 32 32\nsprite \"button\" 32 0 32 16\n");
        // The image is 32 x 16, so the two 16 x 16 sprites written next lie side by side and fill
        // it.
        WriteBytes("icons/icons.png", PngWriter.Encode(32, 16, new byte[32 * 16 * 4]));
        Write("icons/sword.sprite", "texture \"icons\"\nrect 0 0 16 16\n");
        Write("icons/shield.sprite", "texture \"icons\"\nrect 16 0 16 16\n");
        Write("ui/Bag.template", "template \"Bag\"\nobject \"Bag\" { object \"Slot\" { } }\n");
        Write("scenes/Room.scene", "scene \"Room\"\nobject \"Floor\" { }\n");
        Write("mutual/a.txt", "a");
        Write("mutual/b.txt", "b");
        for (int i = 1; i <= 5; i++)
            Write($"batch/{i}.txt", text($"batch {i}"));
        Write("lua/Launch.lua", "return 'launch'");
        Write("lua/UI/Main.lua", "return 'main'");
        Write("config/Item.lua", "return { sword = 1 }");
    }

    /// <summary>The file of a bundle as the pack tool wrote it into the package.</summary>
    public string PackageFile(string logicalPath) =>
        Path.Combine(DataFolder, AssetDataPath.KeyMaJia.Length == 0
            ? ContentNames.FileName(logicalPath)
            : ContentNames.VariantFileName(AssetDataPath.KeyMaJia, logicalPath));

    /// <summary>
    /// Does not run the FrameManager timers, so a batch with a frame budget moves on only through
    /// TimerFrame.
    /// </summary>
    public void Frames(int n = 1) => _rt.Frames(n);

    /// <summary>One frame of the host's frame driver: the frame timers, then the engine frame.</summary>
    public void TimerFrame()
    {
        FrameManager.GetInstance().Update();
        _rt.Frames(1);
    }

    /// <summary>
    /// Steps frames until the condition holds (work on other threads lands between frames). The
    /// limit is in real time: tests run side by side, so frames of waiting say little.
    /// </summary>
    public void RunUntil(Func<bool> done, int timeoutMs = 20000)
    {
        // The condition is evaluated several times in each pass, so it must not have side effects
        // that matter. It is tested again after the frame to avoid a needless sleep.
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _rt.Frames(1);
            if (!done())
                Thread.Sleep(1);
        }
        // Evaluates the condition once more, so one that came true in the very last pass still
        // succeeds.
        Assert.True(done(), "the condition did not come true; log: " + string.Join(" | ", Errors.Concat(Infos).TakeLast(12)));
    }

    /// <summary>
    /// Fails the test when the asset is null or not exactly a TextAsset, so callers need no check
    /// of their own.
    /// </summary>
    public static string TextOf(Asset? asset) => Assert.IsType<TextAsset>(asset).Text;

    /// <summary>
    /// Asks the engine for its open bundles instead of the loader for its state, so it also catches
    /// a bundle left open by a loader that reports None.
    /// </summary>
    public static bool IsOpen(string bundleName) => AssetBundle.FindLoaded(bundleName) is not null;

    public void Dispose()
    {
        // Detached first, so that lines logged while the runtime shuts down no longer reach the
        // lists.
        Log.MessageReceived -= _receiver;
        _rt.Dispose();
    }
}
