/*
 * Checks how a recording gets its text: a token request, then a recognition request, then the
 * upload, against the fake speech service in VoiceHarness. A test records, lets Until run the
 * client until the record ends in Record_OK or Record_Fail, and then compares the text, the
 * requests received and the logged errors. Several tests also read StateForTests on the shared
 * BaiDuMgr_Change instance, which must be back at 0 when no work is left.
 */
namespace Ardent.Client.Tests.Voice;

public class RecognitionTests
{
    /// <summary>
    /// A failed upload counts as ended too, so that waiting does not time out on it. Tests that
    /// care which of the two it was check the state as well.
    /// </summary>
    private static bool Ended(SoundRecordVO vo) => vo.State is RecordState.Record_OK or RecordState.Record_Fail;

    [Fact]
    public void TokenThenRecognitionGivesTheText()
    {
        using var h = new VoiceHarness();
        using var files = h.UseFileServer();
        var states = new List<int>();
        var vo = h.Record("rec1", 1.0, states);
        h.Until(() => Ended(vo), "the upload");
        // Record_Change comes when the recording stops, Record_OK only after the upload has been
        // answered.
        Assert.Equal([RecordState.Record_Change, RecordState.Record_OK], states);

        Assert.Equal("voice message one two three", vo.Text);
        var token = Assert.Single(h.Speech.TokenRequests);
        Assert.Equal($"grant_type=client_credentials&client_id={FakeSpeechService.ClientId}&client_secret={FakeSpeechService.ClientSecret}", token.BodyText);
        var rec = Assert.Single(h.Speech.RecognitionRequests);
        // The token travels escaped in the query, and the fake service unescapes it before
        // comparing.
        Assert.Equal("?cuid=0&token=" + Uri.EscapeDataString(FakeSpeechService.Token), rec.Query);
        Assert.Equal("audio/wav; rate=8000", rec.Headers["Content-Type"]);
        // The expected body is rebuilt from the record's own samples, so this shows that the
        // output of FloatToWav is sent unchanged.
        Assert.Equal(BaiDuMgr_Wav.FloatToWav(vo.Data).ToArray(), rec.Body);
        Assert.Equal(RecordState.Record_Change, states[0]);

        // The token is fetched once per run.
        var second = h.Record("rec2", 0.5);
        h.Until(() => Ended(second), "the second upload");
        Assert.Single(h.Speech.TokenRequests);
        Assert.Equal(2, h.Speech.RecognitionRequests.Length);
        // The word searched for is part of both the token failure and the recognition failure
        // messages, so neither may have been logged.
        Assert.DoesNotContain(h.Errors, e => e.Contains("翻译"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void ChannelsWithoutTokenUploadWithoutText(int channel)
    {
        using var h = new VoiceHarness(channel: channel);
        using var files = h.UseFileServer();
        var a = h.Record("n1", 0.5);
        var b = h.Record("n2", 0.5);
        h.Until(() => Ended(a) && Ended(b), "both uploads");
        // Not even a token is requested on these channels.
        Assert.Empty(h.Speech.Received);
        Assert.Equal((RecordState.Record_OK, RecordState.Record_OK), (a.State, b.State));
        Assert.Equal(["n1", "n2"], files.Stored.Keys.Order());
        Assert.Null(a.Text);
        // The missing token is logged once for each recording, yet both uploads still succeed.
        Assert.Equal(2, h.Errors.Count(e => e == "Ardent.BaiDuMgr_Change.Update.翻译失败:验证失败"));
    }

    /// <summary>
    /// The text is what stands between the opening [" and the closing "] of the result. Two results
    /// therefore come out as one string with the inner quotes and comma kept, and a trailing "，" is
    /// kept too. The last case has no err_no and still gives text; a missing or unterminated result
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("{\"err_msg\":\"speech quality error.\",\"err_no\":3301,\"sn\":\"1\"}", null)]
    [InlineData("{\"err_no\":0,\"result\":[\"", null)]
    [InlineData("{\"err_no\":0,\"result\":[\"first\",\"second\"]}", "first\",\"second")]
    [InlineData("{\"result\":[\"你好，\"]}", "你好，")]
    public void RecognitionAnswerWithAndWithoutTheMarker(string answer, string? text)
    {
        using var h = new VoiceHarness();
        h.Speech.RecognitionAnswer = _ => answer;
        var vo = h.Record("r", 0.5);
        h.Until(() => Ended(vo), "the upload");
        Assert.Equal(text, vo.Text);
        var failures = h.Errors.Where(e => e.StartsWith("Ardent.BaiDuMgr_Change.Update.翻译失败:", StringComparison.Ordinal)).ToArray();
        if (text is null)
            Assert.Equal(["Ardent.BaiDuMgr_Change.Update.翻译失败:" + answer], failures);
        else
            Assert.Empty(failures);
        // The recognizer must return to 0 after a failed recognition as well as after a good one.
        Assert.Equal(0, BaiDuMgr_Change.Instance.StateForTests);
    }

    [Theory]
    [InlineData("{\"error\":\"invalid_client\",\"error_description\":\"unknown client id\"}")]
    [InlineData("{\"access_token\":\"unterminated")]
    public void FailedTokenIsLoggedOnceAndRecordsGoWithoutText(string answer)
    {
        using var h = new VoiceHarness();
        // A careless service that echoes the request must not put the secret into the log.
        h.Speech.TokenAnswer = r => answer + " " + r.BodyText;
        var a = h.Record("t1", 0.5);
        var b = h.Record("t2", 0.5);
        h.Until(() => Ended(a) && Ended(b), "both uploads");
        // The failure is remembered: the second recording neither asks for a token again nor sends
        // a recognition request.
        Assert.Single(h.Speech.TokenRequests);
        Assert.Empty(h.Speech.RecognitionRequests);
        var log = Assert.Single(h.Errors, e => e.StartsWith("Ardent.BaiDuMgr_Change.Update.翻译验证失败:", StringComparison.Ordinal));
        Assert.Contains(answer, log);
        Assert.DoesNotContain(h.Errors, e => e.Contains(FakeSpeechService.ClientSecret) || e.Contains(FakeSpeechService.ClientId));
        Assert.Equal(2, h.Errors.Count(e => e == "Ardent.BaiDuMgr_Change.Update.翻译失败:验证失败"));
    }

    [Fact]
    public void UnreachableServiceCountsAsNoToken()
    {
        using var h = new VoiceHarness();
        // Only the token address changes, and it changes before the first recording needs a token.
        // Nothing is expected to listen on port 1, so the connection fails without any answer.
        VoiceSettings.Current = h.Speech.Settings with { TokenUrl = "http://127.0.0.1:1/oauth/2.0/token" };
        var vo = h.Record("u", 0.5);
        h.Until(() => Ended(vo), "the upload");
        Assert.Contains(h.Errors, e => e.StartsWith("Ardent.BaiDuMgr_Change.Update.翻译验证失败:", StringComparison.Ordinal));
        Assert.Null(vo.Text);
    }

    [Fact]
    public void DisposeDuringRecognitionLeavesTheRecognizerIdle()
    {
        using var h = new VoiceHarness();
        // RunContinuationsAsynchronously keeps SetResult from running the waiting server handler
        // on the test thread.
        h.Speech.Hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var states = new List<int>();
        var held = h.Record("held", 0.5, states);
        h.Until(() => h.Speech.RecognitionRequests.Length == 1, "the recognition request");
        // The state is 3 while a recognition request is in flight, so the drop to 0 below is the
        // work of Dispose.
        Assert.Equal(3, BaiDuMgr_Change.Instance.StateForTests);

        h.Mgr.Dispose();
        Assert.Equal(0, BaiDuMgr_Change.Instance.StateForTests);
        // The answer is let go only after Dispose, and it must no longer reach the record: no
        // second state and no text. Clearing Hold does not strand the waiting handler, which keeps
        // its own reference to the gate.
        h.Speech.Hold.SetResult();
        h.Speech.Hold = null;
        h.Settle();
        Assert.Equal([RecordState.Record_Change], states);
        Assert.Null(held.Text);

        var next = h.Record("next", 0.5);
        h.Until(() => Ended(next), "the next upload");
        Assert.Equal("voice message one two three", next.Text);
    }

    [Fact]
    public void DisposeDuringTheTokenRequestTriesAgainLater()
    {
        using var h = new VoiceHarness();
        var gate = new ManualResetEventSlim();
        // Blocks the token answer itself, since Hold gates recognition only. The 5000 ms limit
        // lets the server go on even if the test fails before opening the gate.
        h.Speech.TokenAnswer = r => { gate.Wait(5000); return $"{{\"access_token\":\"{FakeSpeechService.Token}\"}}"; };
        h.Record("a", 0.5);
        h.Until(() => h.Speech.TokenRequests.Length == 1, "the token request");
        h.Mgr.Dispose();
        gate.Set();
        h.Speech.TokenAnswer = _ => $"{{\"access_token\":\"{FakeSpeechService.Token}\"}}";

        var vo = h.Record("b", 0.5);
        h.Until(() => Ended(vo), "the upload");
        // A token request cut off by Dispose does not count as a failed one, so the next recording
        // asks again, which makes two. After an answer without a token there is no second request.
        Assert.Equal(2, h.Speech.TokenRequests.Length);
        Assert.Equal("voice message one two three", vo.Text);
    }
}
