/*
 * Covers the two jobs of L: writing log lines, where IsLog gates information but not errors, and
 * looking up launcher messages by number. Language fills LanguageConfig.Dictionary from
 * ChannelStatus when it is null and reuses it afterwards. IsLog, ChannelStatus and the table are
 * static, so each test saves what it changes and restores it in a finally block.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Common;

/// <summary>The log facade the connection writes through, and its launcher messages.</summary>
public sealed class LogFacadeTests : IDisposable
{
    private readonly ClientTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void InformationLinesNeedIsLog_ErrorLinesAreAlwaysWritten()
    {
        using var log = new LogCapture();
        bool saved = AssetDataPath.IsLog;
        try
        {
            AssetDataPath.IsLog = false;
            L.Log("info-off");
            L.LogError("error-off");
            AssetDataPath.IsLog = true;
            L.Log("info-on");
        }
        finally
        {
            AssetDataPath.IsLog = saved;
        }

        Assert.Equal(0, log.Count("info-off"));
        Assert.Contains(log.Lines, l => l.Message == "error-off" && l.Kind == LogKind.Error);
        Assert.Contains(log.Lines, l => l.Message == "info-on" && l.Kind == LogKind.Info);
    }

    [Fact]
    public void Language_FillsPlaceholdersInOrderAndKeepsItsFirstLanguage()
    {
        int saved = AssetDataPath.ChannelStatus;
        var savedTable = LanguageConfig.Dictionary;
        try
        {
            LanguageConfig.Dictionary = null;
            AssetDataPath.ChannelStatus = 8;
            Assert.Equal("您有<color=#00781f>3</color>资源包需要更新，是否确定下载？", L.Language(12, "3"));
            // Channel 14 selects English when the table is built, but the table made under channel
            // 8 is still in place, so message 16 stays Chinese.
            AssetDataPath.ChannelStatus = 14;
            Assert.Equal("确定", L.Language(16));
            // Message 16 has no placeholder, so surplus arguments are ignored.
            Assert.Equal("确定", L.Language(16, "x", "y"));
            // A number missing from the table throws rather than giving an empty text.
            Assert.Throws<KeyNotFoundException>(() => L.Language(20));

            LanguageConfig.Dictionary = new Dictionary<int, string> { [1] = "$1|$10" };
            string[] ten = Enumerable.Range(1, 10).Select(i => "p" + i).ToArray();
            Assert.Equal("p1|p10", L.Language(1, ten));
        }
        finally
        {
            AssetDataPath.ChannelStatus = saved;
            LanguageConfig.Dictionary = savedTable;
        }
    }

    [Theory]
    [InlineData(2, "連接伺服器配置...")]
    [InlineData(3, "서버 연결...")]
    [InlineData(5, "Kết nối thiết lập máy chủ...")]
    [InlineData(14, "Connecting to server...")]
    [InlineData(4, "连接服务器配置...")]
    public void Language_IsChosenByTheEdition(int channel, string first)
    {
        int saved = AssetDataPath.ChannelStatus;
        var savedTable = LanguageConfig.Dictionary;
        try
        {
            // Clearing the table makes the next Language call build one for this row's channel;
            // otherwise an earlier table would answer.
            LanguageConfig.Dictionary = null;
            AssetDataPath.ChannelStatus = channel;
            Assert.Equal(first, L.Language(1));
            Assert.Equal(22, LanguageConfig.Dictionary!.Count);
            // The table keeps the raw "$1"; filling it in happens in each Language call and leaves
            // the stored text unchanged.
            Assert.Contains("<color=#00781f>$1</color>", LanguageConfig.Dictionary[12]);
        }
        finally
        {
            AssetDataPath.ChannelStatus = saved;
            LanguageConfig.Dictionary = savedTable;
        }
    }
}
