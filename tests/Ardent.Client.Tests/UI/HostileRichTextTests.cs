using System.Text;
using Ardent.Client.UI;

namespace Ardent.Client.Tests.UI;

/// <summary>
/// Chat lines and names are rich text from other players: hostile markup lays out in linear time and
/// a sticker asks for a bounded number of frames. Each row sets the text and lays it out on a thread
/// of its own under a generous limit that only work growing with the square of the text reaches.
/// </summary>
[Collection(SharedFontCollection.Name)]
public class HostileRichTextTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private static string Repeat(string piece, int bytes) => new StringBuilder().Insert(0, piece, bytes / piece.Length).ToString();

    /// <summary>What; the text; what the label ends with: "links stickers frames-loaded".</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "an unclosed <a href=x> over 150 KB", Repeat("<a href=x>", 150_000), "0 0 0" },
        { "an unclosed <a href=x> over 750 KB", Repeat("<a href=x>", 750_000), "0 0 0" },
        { "150 KB of link openings without their '>'", Repeat("<a href=x", 150_000), "0 0 0" },
        { "150 KB of picture openings that never close", Repeat("<quad name=a size=1 ", 150_000), "0 0 0" },
        { "150 KB of '<'", new string('<', 150_000), "0 0 0" },
        { "150 KB of size tags without their '>'", Repeat("<size=2", 150_000), "0 0 0" },
        { "a size tag of 100,000 and one of NaN", "<size=100000>big</size><size=NaN>odd</size><quad name=a size=1e30 width=1e30 frame=1/>", "0 0 0" },
        { "one link over 150 KB of text", "<a href=x>" + Repeat("ab ", 150_000) + "</a>", "1 0 0" },
        { "a sticker of 2,000,000,000 frames", "<quad name=1 size=20 width=1 frame=2000000000,0.1/>", $"0 1 {LinkImageText.MaxStickerFrames}" },
        { "one sticker of many frames shown 1,000 times beside a small one", Repeat("<quad name=1000 size=20 width=1 frame=999999,0.1/>", 50_000) + Repeat("<quad name=5 size=20 width=1 frame=90,0.1/>", 43_000), $"0 2 {LinkImageText.MaxStickerFrames + 90}" },
        { "1,000 stickers of 1,000 frames each", string.Concat(Enumerable.Range(0, 1_000).Select(i => $"<quad name={i * 10_000} size=20 width=1 frame=1000,0.1/>")),
            $"0 {LinkImageText.MaxTextStickerFrames / LinkImageText.MaxStickerFrames} {LinkImageText.MaxTextStickerFrames}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_markup_lays_out_in_linear_time_with_bounded_frames(string what, string text, string expected)
    {
        string? outcome = null;
        Exception? failure = null;
        // The label belongs to a runtime, and a runtime to its thread: the row runs on one of its own.
        var thread = new Thread(() =>
        {
            try
            {
                using var f = new RichTextFixture();
                f.Label.text = text;
                f.Label.Rebuild();
                int frames = f.Label.Stickers.Values.Sum(s => s.sprites.Count);
                outcome = $"{f.Label.HrefInfos.Count} {f.Label.Stickers.Count} {frames}";
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Limit), $"{what}: setting and laying out the text ran past {Limit.TotalSeconds} s");
        Assert.Null(failure);
        Assert.Equal(expected, outcome);
    }
}
