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
        var canvas = Canvas.Create();
        var view = SceneObject.CreateWithRect("View");
        var vrt = view.RectTransform!;
        vrt.SetParent(canvas.RectTransform, false);
        vrt.SizeDelta = new Vector2(360, 600);
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        view.AddComponent<RectMask2D>();
        var content = SceneObject.CreateWithRect("Content");
        var crt = content.RectTransform!;
        crt.SetParent(vrt, false);
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        float y = 0;
        for (int i = 0; i < Messages; i++)
        {
            var entry = SceneObject.CreateWithRect("Entry" + i);
            var ert = entry.RectTransform!;
            ert.SetParent(crt, false);
            ert.AnchorMin = new Vector2(0, 1);
            ert.AnchorMax = Vector2.One;
            ert.Pivot = new Vector2(0.5f, 1);
            var frame = SceneObject.CreateWithRect("Frame");
            frame.RectTransform!.SetParent(ert, false);
            frame.RectTransform.Stretch();
            var image = frame.AddComponent<Image>();
            image.Type = ImageType.Sliced;
            ChatPictures.SetSprite(image, "bubble");
            frame.AddComponent<Mirror>();
            var line = SceneObject.CreateWithRect("Line");
            var lrt = line.RectTransform!;
            lrt.SetParent(ert, false);
            lrt.Stretch();
            lrt.SizeDelta = new Vector2(-26, -14);
            var label = line.AddComponent<LinkImageText>();
            label.FontSize = 18;
            label.VerticalOverflow = VerticalWrapMode.Overflow;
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
