/*
 * Checks how many downloads the update pipeline keeps in flight, first as a pure calculation and
 * then as a number read from a settings file. The file test writes a small JSON document to the
 * temp folder, points the settings loader at it through a lookup function, and compares the loaded
 * number or expects a refusal.
 */
namespace Ardent.Client.Tests.HotUpdate;

public class DownloadsInFlightTests
{
    // One file in flight per free core, at least one, at most the chosen maximum; a number in the settings wins.
    [Theory]
    [InlineData(0, 1, false, 1)]
    [InlineData(0, 1, true, 1)]     // a lone core busy with the frame loop still downloads
    [InlineData(0, 3, false, 3)]
    [InlineData(0, 3, true, 2)]
    [InlineData(0, 64, false, UpdatePipeline.MaxChosenInFlight)]
    [InlineData(5, 2, true, 5)]
    public void ChooseInFlight_FollowsTheFreeCoresUnlessTheSettingsNameANumber(int setting, int cores, bool loopTakesACore, int expected) =>
        Assert.Equal(expected, UpdatePipeline.ChooseInFlight(setting, cores, loopTakesACore));

    [Theory]
    [InlineData(null, 0)]   // absent: chosen
    [InlineData("0", 0)]
    [InlineData("12", 12)]
    [InlineData("-1", -1)]  // refused
    [InlineData("65", -1)]
    public void TheSettingIsChosenByDefaultAndANumberInRangeOtherwise(string? value, int expected)
    {
        var shipped = HotUpdateSettings.Load(_ => null);
        var json = System.Text.Json.Nodes.JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(new
        {
            userAgreementChannel13 = "", privacyChannel13 = "", userAgreementChannel12 = "", privacyChannel12 = "",
            thirdAgreementChannel12 = "", privacyXiaoMi = "", privacyOppo = "", privacyVivo = "", versionPublicKey = "",
        }))!.AsObject();
        // A null row leaves the key out, so the loader has to supply the default itself.
        if (value is not null)
            json["downloadsInFlight"] = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        // The GUID gives each row its own file, so rows cannot read or delete one another's.
        var path = Path.Combine(Path.GetTempPath(), "ardent-inflight-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json.ToJsonString());
        try
        {
            HotUpdateSettings Load() => HotUpdateSettings.Load(name => name == "ARDENT_HOTUPDATE_SETTINGS" ? path : null);
            Assert.Equal(0, shipped.DownloadsInFlight);
            // A negative expected value is only a marker for refusal: -1 and 65 must both throw
            // while loading instead of coming back as a number.
            if (expected < 0)
                Assert.Throws<FormatException>(Load);
            else
                Assert.Equal(expected, Load().DownloadsInFlight);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
