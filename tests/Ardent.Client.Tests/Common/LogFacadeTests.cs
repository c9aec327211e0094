/*
 * Checks that L writes information lines only while AssetDataPath.IsLog is set and that L.Language
 * returns launcher texts in the right language. The first lookup builds LanguageConfig.Dictionary
 * from the setting, the edition number in ChannelStatus and the system's UI culture; later lookups
 * use that table, so tests set it to null and put their inputs in place before asking for a text.
 * A named language wins outright, edition goes by the number alone, and system goes by the
 * culture, turning to the number for a bare zh.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Common;

/// <summary>The log facade the connection writes through, and its launcher messages.</summary>
public sealed class LogFacadeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts from reset client statics and
    /// disposes its own runtime.
    /// </summary>
    private readonly ClientTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void InformationLinesNeedIsLog_ErrorLinesAreAlwaysWritten()
    {
        using var log = new LogCapture();
        bool saved = AssetDataPath.IsLog;
        try
        {
            // The flag is read at each call, so switching it takes effect at once; LogError
            // ignores it.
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
            // Null forces the next lookup to build a table, which channel 8 makes Simplified
            // Chinese.
            LanguageConfig.Dictionary = null;
            LanguageConfig.Setting = LanguageConfig.EditionSetting;
            AssetDataPath.ChannelStatus = 8;
            Assert.Equal("您有<color=#00781f>3</color>资源包需要更新，是否确定下载？", L.Language(12, "3"));
            // Channel 14 would choose English, but the table is already built, so the next text is
            // still Chinese.
            AssetDataPath.ChannelStatus = 14;
            Assert.Equal("确定", L.Language(16));
            // Values with no placeholder to fill are ignored, whereas an id without an entry
            // throws.
            Assert.Equal("确定", L.Language(16, "x", "y"));
            Assert.Throws<KeyNotFoundException>(() => L.Language(20));

            // A table assigned directly is used as it stands, without looking at the setting or
            // the edition.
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
            LanguageConfig.Dictionary = null;
            LanguageConfig.Setting = LanguageConfig.EditionSetting;
            AssetDataPath.ChannelStatus = channel;
            Assert.Equal(first, L.Language(1));
            // The count is the same for each channel tested, so a translation that lacks an entry
            // is caught; entry 12 must also keep its colour markup and $1.
            Assert.Equal(22, LanguageConfig.Dictionary!.Count);
            Assert.Contains("<color=#00781f>$1</color>", LanguageConfig.Dictionary[12]);
        }
        finally
        {
            AssetDataPath.ChannelStatus = saved;
            LanguageConfig.Dictionary = savedTable;
        }
    }

    // The setting, the edition number and the system's UI culture, and the language they give.
    [Theory]
    [InlineData("edition", 8, "en-US", LauncherLanguage.SimplifiedChinese)]
    [InlineData("edition", 2, "en-US", LauncherLanguage.TraditionalChinese)]
    [InlineData("edition", 3, "vi-VN", LauncherLanguage.Korean)]
    [InlineData("edition", 5, "", LauncherLanguage.Vietnamese)]
    [InlineData("edition", 14, "zh-CN", LauncherLanguage.English)]
    [InlineData("system", 8, "zh-TW", LauncherLanguage.TraditionalChinese)]
    [InlineData("system", 8, "zh-HK", LauncherLanguage.TraditionalChinese)]
    [InlineData("system", 8, "zh-Hant-MO", LauncherLanguage.TraditionalChinese)]
    [InlineData("system", 2, "zh-CN", LauncherLanguage.SimplifiedChinese)]
    [InlineData("system", 2, "zh", LauncherLanguage.TraditionalChinese)]
    [InlineData("system", 8, "zh", LauncherLanguage.SimplifiedChinese)]
    [InlineData("system", 14, "zh_SG", LauncherLanguage.SimplifiedChinese)]
    [InlineData("system", 8, "ko-KR", LauncherLanguage.Korean)]
    [InlineData("system", 8, "vi", LauncherLanguage.Vietnamese)]
    [InlineData("system", 3, "de-DE", LauncherLanguage.English)]
    [InlineData("system", 8, "", LauncherLanguage.English)]
    [InlineData("en", 2, "zh-TW", LauncherLanguage.English)]
    [InlineData("zh-Hans", 14, "en-GB", LauncherLanguage.SimplifiedChinese)]
    [InlineData("zh-Hant", 8, "ko", LauncherLanguage.TraditionalChinese)]
    [InlineData("ko", 14, "", LauncherLanguage.Korean)]
    [InlineData("vi", 8, "en", LauncherLanguage.Vietnamese)]
    public void The_setting_the_edition_and_the_system_choose_the_language(string setting, int channel, string culture, LauncherLanguage expected) =>
        Assert.Equal(expected, LanguageConfig.Choose(setting, channel, culture));

    [Theory]
    [InlineData("English")]
    [InlineData("EN")]
    [InlineData("")]
    public void A_language_setting_that_is_none_of_the_values_is_refused(string setting)
    {
        // Names are matched by exact case, so EN is refused although en is valid. The setter
        // refuses at once, before a text is looked up, and Choose applies the same check to its
        // argument.
        var ex = Assert.Throws<ArgumentException>(() => LanguageConfig.Setting = setting);
        Assert.Contains("system, edition, zh-Hans, zh-Hant, ko, vi, en", ex.Message);
        Assert.Throws<ArgumentException>(() => LanguageConfig.Choose(setting, 8, "en"));
    }

    [Fact]
    public void The_system_setting_gives_english_launcher_texts_on_an_english_system()
    {
        var savedCulture = System.Globalization.CultureInfo.CurrentUICulture;
        var savedTable = LanguageConfig.Dictionary;
        try
        {
            // Culture, cleared table and setting must all be in place before the first L.Language
            // call, which fixes the language.
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo("en-US");
            LanguageConfig.Dictionary = null;
            LanguageConfig.Setting = LanguageConfig.SystemSetting;
            Assert.Equal("Failed to connect to the server, please check the network!", L.Language(2));
            Assert.Equal(LauncherLanguage.English, LanguageConfig.Language);
            // The language stays with the table once built, whatever the system says later.
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo("zh-CN");
            Assert.Equal("Confirm", L.Language(16));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when an assertion fails.
            System.Globalization.CultureInfo.CurrentUICulture = savedCulture;
            LanguageConfig.Dictionary = savedTable;
        }
    }
}
