using System.Numerics;
using System.Text.RegularExpressions;
using Ardent.Client.UI;
using Ardent.Engine;
using Ardent.Engine.UI;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.UI;

/// <summary>
/// A chat window of 200 messages in a clipped scroll view, each a rich-text label in a mirrored
/// frame, laid out, animated and drawn through the recording device. The measured window's
/// messages carry links, pictures and 300 animated stickers (three kinds, constant and per-frame
/// times); the baseline is the same window with the picture tags taken out, so only plain text
/// and links remain. One call is one frame of 1/60 s in the steady state (every glyph and
/// sprite made, every sticker running).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ChatBenchmark
{
    private const int Messages = 200;
    private static readonly Regex Pictures = new("<quad [^>]*/>");
    private EngineRuntime _runtime = null!;
    private SteppedClock _clock = null!;

    private static string Message(int i) => (i % 4) switch
    {
        0 => $"<b>Mira:</b> Did you finish quest {i}? 今天的任务完成了吗 <quad name=100 size=28 width=1 frame=8,0.12/>",
        1 => $"<b>Tor:</b> Found a <a href=item:{i}>Moon Gem 月光宝石</a> <quad name=gem size=24 width=1 frame=1/> <quad name=300 size=28 width=1 frame=12,0.07/>",
        2 => $"<b>Mira:</b> <quad name=200 size=28 width=1 frame=6,0.12,0.12,0.12,0.3,0.12,0.3/> 太好了! Great! <quad name=200 size=28 width=1 frame=6,0.12/>",
        _ => $"<b>Tor:</b> Let's go {i}! 出发! <a href=team:{i}>Join my team 加入队伍</a> <quad name=300 size=28 width=1 frame=12,0.07/>",
    };

    private void Build(bool stickers)
    {
        _clock = new SteppedClock();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench-chat");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        ChatPictures.Install();
        var (_, crt) = ChatListScene.View();
        float y = 0;
        for (int i = 0; i < Messages; i++)
        {
            var (ert, image, label) = ChatListScene.Entry(crt, "Entry" + i);
            image.Type = ImageType.Sliced;
            ChatPictures.SetSprite(image, "bubble");
            image.SceneObject.AddComponent<Mirror>();
            ert.SizeDelta = new Vector2(-12, 200);
            string text = Message(i);
            label.text = stickers ? text : Pictures.Replace(text, "");
            float h = label.PreferredHeight + 16;
            ert.SizeDelta = new Vector2(-12, h);
            ert.AnchoredPosition = new Vector2(0, -y - 6);
            y += h + 6;
        }
        crt.SizeDelta = new Vector2(0, y);
        // Scrolled to the end, as a chat shows it.
        crt.AnchoredPosition = new Vector2(0, MathF.Max(0, y - 600));
        for (int k = 0; k < 120; k++)
            Step();
    }

    [GlobalSetup(Target = nameof(PlainTextFrame))]
    public void SetupPlain() => Build(stickers: false);

    [GlobalSetup(Target = nameof(StickerFrame))]
    public void SetupStickers() => Build(stickers: true);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private void Step()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }

    [Benchmark(Baseline = true)]
    public void PlainTextFrame() => Step();

    [Benchmark]
    public void StickerFrame() => Step();
}
