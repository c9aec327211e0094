/*
 * Runs voice recording, recognition, upload and download against a real development server on
 * loopback. Start points the client's static settings at that server, after which a test records
 * through the harness and waits until the record reaches an end state. Results are checked on both
 * sides: the record's state and text, and the requests and blobs the server kept. The last two
 * tests leave out the recording flow and examine the speech endpoints and the WAV check directly.
 */
using Ardent.DevServices;

namespace Ardent.Client.Tests.Voice;

/// <summary>The voice flow against the development services: speech stand-in and file server on one loopback port.</summary>
public class DevSpeechStandInTests
{
    /// <summary>
    /// Failure counts as ended too, so a failed upload stops the wait and shows up in the state
    /// assertion instead of a timeout.
    /// </summary>
    private static bool Ended(SoundRecordVO vo) => vo.State is RecordState.Record_OK or RecordState.Record_Fail;

    /// <summary>
    /// The file server takes its keys from the client's own settings so that the two agree, while
    /// the accepted speech credentials are passed in so that a test can make them differ. The
    /// harness must exist first because its speech settings are the base here. The caller disposes
    /// the server.
    /// </summary>
    private static DevServer Start(VoiceHarness h, string clientId, string clientSecret)
    {
        var web = WebSettings.Current;
        var server = new DevServer(new DevServerOptions
        {
            PutKey = web.PutKey, GetKey = web.GetKey, AppID = web.AppID, UserID = web.UserID,
            SecretID = web.SecretID, SecretKey = web.SecretKey,
            SpeechClientId = clientId, SpeechClientSecret = clientSecret,
        });
        // Only the two addresses are replaced; the client keeps sending the harness's own id and
        // secret.
        VoiceSettings.Current = h.Speech.Settings with { TokenUrl = server.SpeechTokenUrl, RecognitionUrl = server.SpeechRecognitionUrl };
        ServerConfig.PostWebRequestURL = server.FileServerUrl;
        return server;
    }

    [Fact]
    public void RecordingIsRecognisedStoredAndFetchedBack()
    {
        using var h = new VoiceHarness();
        using var server = Start(h, FakeSpeechService.ClientId, FakeSpeechService.ClientSecret);
        Assert.Equal(DevSpeechService.DefaultText, server.Speech!.RecognisedText);
        // Changed from the default before recording, so the text found in the record must have
        // come from this server's answer.
        server.Speech.RecognisedText = "hold to talk works";
        var states = new List<int>();
        var vo = h.Record("dev1", 1.0, states);
        h.Until(() => Ended(vo), "the upload");

        Assert.Equal([RecordState.Record_Change, RecordState.Record_OK], states);
        Assert.Equal("hold to talk works", vo.Text);
        // One list entry per request, so this also shows that a single token was asked for.
        Assert.Equal([true], server.Speech.TokenRequests);
        Assert.Equal([0], server.Speech.RecognitionRequests);
        Assert.True(server.Files.TryGetBlob("dev1", out var stored));
        Assert.Equal(vo.DataByte, stored);
        Assert.Empty(h.Errors);

        // Another player's copy: fetched from the file server once the cache is gone.
        File.Delete(SoundRecordMgr_Press.ClipPath + "dev1");
        // Both the file on disk and the clips held by the manager have to go, or the download
        // could be answered locally without reaching the server.
        h.Mgr.CleanClip();
        var down = h.Mgr.Down("dev1", 0, null);
        h.Until(() => down.State != RecordState.Down_Down, "the download");
        Assert.Equal(RecordState.Down_OK, down.State);
        // Data is converted back to the stored form first, since the server's bytes are in that
        // form.
        Assert.Equal(stored, BaiDuMgr_Wav.ToStoredBytes(down.Data!));
    }

    [Fact]
    public void DefaultTextKeepsItsCharactersThroughTheAnswer()
    {
        using var h = new VoiceHarness();
        using var server = Start(h, FakeSpeechService.ClientId, FakeSpeechService.ClientSecret);
        var vo = h.Record("dev2", 0.5);
        h.Until(() => Ended(vo), "the upload");
        Assert.Equal(DevSpeechService.DefaultText, vo.Text);
    }

    /// <summary>
    /// Each row gets one half of the pair wrong, so a server that checked only the id or only the
    /// secret would fail one of them.
    /// </summary>
    [Theory]
    [InlineData("OtherClientId00000000001", FakeSpeechService.ClientSecret)]
    [InlineData(FakeSpeechService.ClientId, "OtherClientSecret000000000000001")]
    public void WrongCredentialsGetNoTokenAndUploadWithoutText(string acceptedId, string acceptedSecret)
    {
        using var h = new VoiceHarness();
        using var server = Start(h, acceptedId, acceptedSecret);
        var vo = h.Record("dev3", 0.5);
        h.Until(() => Ended(vo), "the upload");
        // Recognition is optional to the upload: the recording is still stored as OK, with null
        // text and no recognition request, because no token was obtained.
        Assert.Equal(RecordState.Record_OK, vo.State);
        Assert.Null(vo.Text);
        Assert.Equal([false], server.Speech!.TokenRequests);
        Assert.Empty(server.Speech.RecognitionRequests);
        var log = Assert.Single(h.Errors, e => e.StartsWith("Ardent.BaiDuMgr_Change.Update.翻译验证失败:", StringComparison.Ordinal));
        Assert.Contains("401", log);
    }

    /// <summary>
    /// Without a configured client the token address answers 404. UseSpeech then adds the endpoints
    /// to the server that is already running, and the same form gets a token.
    /// </summary>
    [Fact]
    public async Task SpeechEndpointsAreAbsentUntilAClientIsConfigured()
    {
        using var bare = new DevServer(new DevServerOptions { PutKey = "p", GetKey = "g", AppID = "a", UserID = "u", SecretID = "s", SecretKey = "k" });
        Assert.Null(bare.Speech);
        using var http = new HttpClient();
        var content = new StringContent("grant_type=client_credentials&client_id=x&client_secret=y");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.PostAsync(bare.SpeechTokenUrl, content)).StatusCode);
        var speech = bare.UseSpeech("x", "y");
        var answer = await (await http.PostAsync(bare.SpeechTokenUrl, content)).Content.ReadAsStringAsync();
        Assert.StartsWith("{\"access_token\":\"24.", answer);
        Assert.Equal([true], speech.TokenRequests);

        var wav = new ByteArrayContent(BaiDuMgr_Wav.FloatToWav(new float[22050]).ToArray());
        wav.Headers.TryAddWithoutValidation("Content-Type", "audio/wav; rate=8000");
        // The token was not issued by this server, so the answer must carry an error number and no
        // result field.
        var refused = await (await http.PostAsync(bare.SpeechRecognitionUrl + "?cuid=0&token=24.guessed", wav)).Content.ReadAsStringAsync();
        Assert.Contains("\"err_no\":3302", refused);
        Assert.DoesNotContain("result", refused);
    }

    /// <summary>
    /// One second is 22050 input samples, which convert to an acceptable file. Zero seconds gives a
    /// WAV without samples, which is refused.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void OnlyEightKilohertzMonoWavIsRecognised(double seconds, bool accepted)
    {
        var wav = BaiDuMgr_Wav.FloatToWav(new float[(int)(22050 * seconds)]).ToArray();
        Assert.Equal(accepted, DevSpeechService.IsRecognisableWav(wav));
        if (accepted)
        {
            // A WAV header stores its sample rate little-endian from byte 24, so 0x44 followed by
            // 0xAC reads as 0xAC44, or 44100. The rate alone must be enough to refuse the file.
            wav[24] = 0x44; // 22050 Hz instead of 8000
            wav[25] = 0xAC;
            Assert.False(DevSpeechService.IsRecognisableWav(wav));
        }
    }
}
