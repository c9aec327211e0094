/*
 * Exercises PostWebRequest in its four uses: plain fetches, signed upload and download, image
 * moderation, and a generic post. Most tests build a WebHarness, start a request, and let Run or
 * RunUntil drive it until a result or callback arrives; Settle then gives a stray second callback
 * time to appear before counts are checked. Tests with their own answering server assign the
 * static ServerConfig.PostWebRequestURL after building the harness and before sending. Parsing,
 * judging and signing are also tested directly through static methods, without a request.
 */
using System.Collections.Concurrent;
using System.Text;
using Ardent.Client.Tests.Net;
using Ardent.DevServices;
using Ardent.Engine;

namespace Ardent.Client.Tests.Web;

public class PostWebRequestTests
{
    private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    // ---- fetch ----

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void TextKindsStoreTheAnswerInText(int kind)
    {
        // Kind 1 asks for bytes and kind 2 for an image; the values here, including the negative
        // one, are all treated as text. The é shows that the file is decoded as UTF-8.
        using var h = new WebHarness();
        var file = Path.Combine(h.Runtime.Folder, "AppConfig");
        File.WriteAllText(file, "<config>é</config>");
        var web = new PostWebRequest();
        h.Run(web.Get("file://" + file, kind));
        Assert.True(string.IsNullOrEmpty(web.error));
        Assert.Equal("<config>é</config>", web.text);
        Assert.Null(web.data);
        Assert.Null(web.Http);
    }

    [Fact]
    public void BytesAndImageKinds()
    {
        using var h = new WebHarness();
        var png = Path.Combine(h.Runtime.Folder, "Logo.png");
        File.WriteAllBytes(png, Convert.FromBase64String(OnePixelPng));
        var web = new PostWebRequest();

        h.Run(web.Get(png, 1));
        Assert.Equal(Convert.FromBase64String(OnePixelPng), web.data);
        Assert.Null(web.text);

        h.Run(web.Get("file://" + png, 2));
        Assert.True(string.IsNullOrEmpty(web.error));
        Assert.Equal((1, 1), (web.texture!.Width, web.texture.Height));
        Assert.Null(web.data);
    }

    [Fact]
    public void ImageKindOnSomethingElseIsAnError()
    {
        // The .png name is kept while the content is plain text, so the error has to come from
        // decoding the bytes and not from the file extension.
        using var h = new WebHarness();
        var notImage = Path.Combine(h.Runtime.Folder, "Logo.png");
        File.WriteAllText(notImage, "not a picture");
        var web = new PostWebRequest();
        h.Run(web.Get(notImage, 2));
        Assert.False(string.IsNullOrEmpty(web.error));
        Assert.Null(web.texture);
    }

    [Fact]
    public void FailedFetchesLeaveErrorAndNoResult()
    {
        using var h = new WebHarness();
        var web = new PostWebRequest();
        h.Run(web.Get(Path.Combine(h.Runtime.Folder, "missing.bytes"), 1));
        Assert.False(string.IsNullOrEmpty(web.error));
        Assert.Null(web.data);

        // Starting and disposing a server yields a port that was free a moment ago, so the next
        // fetch meets a refused connection instead of an HTTP answer.
        int deadPort;
        using (var gone = new TestHttpServer(_ => (200, "")))
            deadPort = gone.Port;
        h.Run(web.Get($"http://127.0.0.1:{deadPort}/ServerConfig", 0));
        Assert.False(string.IsNullOrEmpty(web.error));
        Assert.Null(web.text);

        // An HTTP error status counts as a failure even though a body arrived: the status goes
        // into error and the body "down" must not reach text.
        using var failing = new TestHttpServer(_ => (503, "down"));
        h.Run(web.Get(failing.BaseAddress + "ServerConfig", 0));
        Assert.Contains("503", web.error);
        Assert.Null(web.text);
    }

    [Fact]
    public void AFetchRefusesLaterSignedRequestsButFetchesAgain()
    {
        using var h = new WebHarness();
        using var server = new TestHttpServer(_ => (200, "{\"ResVersion\":\"1\"}"));
        var web = new PostWebRequest();
        h.Run(web.Get(server.BaseAddress + "config", 0));
        // A completed fetch marks the object as destroyed. Signed, moderation and generic calls on
        // it then do nothing, while Get itself still works.
        Assert.True(web.IsDestroyed);

        int calls = 0;
        web.OnPut([1, 2], "a", _ => calls++);
        web.OnGet("a", (_, _) => calls++);
        // Mode 3 runs no check and normally calls back at once with 0, so a count of zero also
        // shows that the destroyed state is tested before that shortcut.
        web.OnPhotoInspect([1], 3, _ => calls++);
        web.PostWebForStr(server.BaseAddress, "{}", "", _ => calls++);
        h.Settle();
        Assert.Equal(0, calls);
        // The one request is the fetch above; PostWebForStr, aimed at the same server, sent
        // nothing.
        Assert.Equal(1, server.RequestCount);

        h.Run(web.Get(server.BaseAddress + "config", 0));
        Assert.Equal("{\"ResVersion\":\"1\"}", web.text);
    }

    // ---- signed upload and download against the development file server ----

    [Theory]
    [InlineData("voice_1700000000_42.amr")]
    [InlineData("语音 a&status=9+b/../c")]
    public void UploadThenDownloadRoundTrips(string uuid)
    {
        using var h = new WebHarness();
        using var log = new LogCapture();
        // Since 7 and 256 share no factor, i * 7 cast to byte runs through all 256 values, so the
        // payload covers each byte the base64 transport must carry.
        byte[] blob = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        var results = new List<int>();
        new PostWebRequest().OnPut(blob, uuid, results.Add);
        h.RunUntil(() => results.Count == 1);
        Assert.Equal(0, results[0]);
        Assert.True(h.Server.Files.TryGetBlob(uuid, out var stored));
        Assert.Equal(blob, stored);

        (int Code, byte[]? Bytes)? got = null;
        new PostWebRequest().OnGet(uuid, (c, b) => got = (c, b));
        h.RunUntil(() => got is not null);
        Assert.Equal(0, got!.Value.Code);
        Assert.Equal(blob, got.Value.Bytes);

        // An unknown name reports NotFound with an empty array, not null; null bytes are kept for
        // answers that could not be used, as in DownloadCases. It is not a signature refusal, so
        // Refused stays at 0.
        got = null;
        new PostWebRequest().OnGet(uuid + "-other", (c, b) => got = (c, b));
        h.RunUntil(() => got is not null);
        Assert.Equal((DevFileServer.NotFound, 0), (got!.Value.Code, got.Value.Bytes!.Length));
        Assert.Equal(0, h.Server.Files.Refused);
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void WrongSaltsAreRefusedAndReported()
    {
        // The harness server gets salts that differ from the client's, so both signatures
        // mismatch. The remaining options are filler for this test.
        using var h = new WebHarness(new DevServerOptions
        {
            PutKey = "another-put-salt-000", GetKey = "another-get-salt-000",
            AppID = "1", UserID = "1", SecretID = "1", SecretKey = "1",
        });
        using var log = new LogCapture();
        int put = -1;
        (int Code, byte[]? Bytes)? got = null;
        new PostWebRequest().OnPut([9], "v", c => put = c);
        new PostWebRequest().OnGet("v", (c, b) => got = (c, b));
        h.RunUntil(() => put != -1 && got is not null);
        Assert.Equal(DevFileServer.BadSignature, put);
        Assert.Equal(DevFileServer.BadSignature, got!.Value.Code);
        Assert.Equal(2, h.Server.Files.Refused);
        // Two requests are refused, yet exactly one line with this text is logged. The check below
        // keeps the upload salt out of the log.
        Assert.Equal(1, log.Count(">服端bug报3"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(WebSettings.Current.PutKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The result is the number before the first comma, with a trailing newline tolerated. Text
    /// that is no number gives 1, and so does an HTTP failure whatever its body says: status 500
    /// with "0" is still 1. Nonzero results are logged, and the prefix tells a bad answer from a
    /// failed request.
    /// </summary>
    [Theory]
    [InlineData(200, "0", 0, null)]
    [InlineData(200, "0,more,text", 0, null)]
    [InlineData(200, "0\n", 0, null)]
    [InlineData(200, "5,more", 5, "Ardent.PostWebRequest.OnAsyncPut:")]
    [InlineData(200, "ok,5", 1, "Ardent.PostWebRequest.OnAsyncPut:")]
    [InlineData(200, "", 1, "Ardent.PostWebRequest.OnAsyncPut:")]
    [InlineData(500, "0", 1, "Ardent.PostWebRequest.OnAsyncPut.error:")]
    public void UploadAnswers(int status, string answer, int expected, string? logged)
    {
        using var h = new WebHarness();
        var bodies = new ConcurrentQueue<(string Query, string Body)>();
        using var server = new TestHttpServer(r =>
        {
            bodies.Enqueue((string.Join("&", r.QueryValues.Select(kv => kv.Key + "=" + kv.Value)), Encoding.ASCII.GetString(r.Body)));
            return (status, answer);
        });
        ServerConfig.PostWebRequestURL = server.BaseAddress + "up?";
        using var log = new LogCapture();
        var codes = new List<int>();
        // These two bytes encode to "+/8=", which contains both base64 characters that URL
        // escaping would alter. The body must arrive as plain base64, because the MD5 in the query
        // is taken over the salt followed by that exact text.
        new PostWebRequest().OnPut([0xFB, 0xFF], "id", codes.Add);
        h.RunUntil(() => codes.Count > 0);
        h.Settle();
        Assert.Equal([expected], codes);
        var errors = log.Lines.Where(l => l.Kind == LogKind.Error).ToArray();
        if (logged is null)
            Assert.Empty(errors);
        else
            Assert.Single(errors, l => l.Message.StartsWith(logged, StringComparison.Ordinal));
        var sent = Assert.Single(bodies);
        Assert.Equal("+/8=", sent.Body);
        Assert.Equal("action=put&md5=" + PostWebRequest.Md5Hex(WebSettings.Current.PutKey + "+/8=") + "&cross_uuid=id", sent.Query);
    }

    /// <summary>
    /// An answer is up to three comma-separated fields, with the code first and base64 data third.
    /// A missing or empty third field gives an empty array, and a nonzero code such as 7 still
    /// delivers its bytes. Four fields, a code that is no number, or an HTTP failure give code 1
    /// with null bytes.
    /// </summary>
    public static TheoryData<int, string, int, byte[]?> DownloadCases => new()
    {
        { 200, "0,x,", 0, [] },
        { 200, "3", 0, [] },
        { 200, "7,a," + Convert.ToBase64String([1, 2, 3]), 7, [1, 2, 3] },
        { 200, "9,only", 9, [] },
        { 200, "0,a,AQID\n", 0, [1, 2, 3] },
        { 200, "0,a,b,c", 1, null },
        { 200, "x,a,AQID", 1, null },
        { 500, "0,x,AQID", 1, null },
    };

    [Theory]
    [MemberData(nameof(DownloadCases))]
    public void DownloadAnswers(int status, string answer, int expectedCode, byte[]? expectedBytes)
    {
        using var h = new WebHarness();
        string? query = null;
        using var server = new TestHttpServer(r =>
        {
            query = string.Join("&", r.QueryValues.Select(kv => kv.Key + "=" + kv.Value));
            return (status, answer);
        });
        ServerConfig.PostWebRequestURL = server.BaseAddress + "down?";
        (int Code, byte[]? Bytes)? got = null;
        int calls = 0;
        new PostWebRequest().OnGet("msg", (c, b) => { calls++; got = (c, b); });
        h.RunUntil(() => got is not null);
        // RunUntil stops at the first callback, so the extra frames are what would let a second
        // one raise calls above 1.
        h.Settle();
        Assert.Equal(1, calls);
        Assert.Equal(expectedCode, got!.Value.Code);
        Assert.Equal(expectedBytes, got.Value.Bytes);
        // The download signature covers the salt, then the name, then the status digit: "msg" and
        // 0 are signed as "msg0".
        Assert.Equal("action=get&md5=" + PostWebRequest.Md5Hex(WebSettings.Current.GetKey + "msg0") + "&cross_uuid=msg&status=0", query);
    }

    [Fact]
    public void AsyncGetStartsNothingUntilRunAndDestroyStopsCallbacks()
    {
        using var h = new WebHarness();
        var web = new PostWebRequest();
        int calls = 0;
        // OnAsyncGet only builds the operation; the request does not begin until StartOperation
        // takes it over.
        var operation = web.OnAsyncGet("late", (_, _) => calls++);
        h.Settle();
        Assert.Equal(0, h.Server.Files.Refused);

        var op = SDKManager.GetInstance().StartOperation(operation);
        // Destroying the object does not cancel the operation, which still has to reach IsDone;
        // only its callback is dropped.
        web.OnDestroy();
        h.RunUntil(() => op.IsDone);
        h.Settle();
        Assert.Equal(0, calls);
    }

    // ---- moderation against the stand-in ----

    [Theory]
    [InlineData(0, "porn", 60, 1, new[] { "imageporn" })]
    [InlineData(0, "normal", 99, 0, new[] { "imageporn", "imageterrorism" })]
    [InlineData(0, "knife", 10, 1, new[] { "imageporn", "imageterrorism" })]
    [InlineData(1, "knife", 90, 0, new[] { "imageporn" })]
    [InlineData(2, "porn", 90, 0, new[] { "imageterrorism" })]
    [InlineData(2, "guns", 10, 1, new[] { "imageterrorism" })]
    [InlineData(3, "porn", 99, 0, new string[0])]
    [InlineData(-1, "porn", 99, 0, new string[0])]
    public void ModerationModes(int inspect, string tag, int confidence, int expected, string[] checks)
    {
        using var h = new WebHarness();
        byte[] image = Convert.FromBase64String(OnePixelPng);
        byte[]? seen = null;
        h.Server.Moderation.Tags = (_, img) => { seen = img; return [new ModerationTag(tag, confidence)]; };
        var codes = new List<int>();
        new PostWebRequest().OnPhotoInspect(image, inspect, codes.Add);
        if (checks.Length == 0)
            Assert.Equal([0], codes); // called back at once, before any frame
        h.RunUntil(() => codes.Count > 0);
        h.Settle();
        Assert.Equal([expected], codes);
        Assert.Equal(checks.Select(c => (c, true)), h.Server.Moderation.Requests);
        if (checks.Length > 0)
            Assert.Equal(image, seen);
    }

    [Fact]
    public void ModerationWithWrongAccountOrDeadServiceFails()
    {
        using var h = new WebHarness();
        // WebSettings is a record, so with makes a copy that differs only in SecretKey; the server
        // keeps the old key and refuses the signature.
        WebSettings.Current = WebSettings.Current with { SecretKey = "not-the-key" };
        var codes = new List<int>();
        new PostWebRequest().OnPhotoInspect([1, 2, 3], 0, codes.Add);
        h.RunUntil(() => codes.Count > 0);
        // Code 2 means the check could not be carried out, as opposed to 1 for a rejected image.
        // Mode 0 stops there, so imageterrorism is never requested.
        Assert.Equal([2], codes);
        Assert.Equal([("imageporn", false)], h.Server.Moderation.Requests);

        h.Server.Dispose();
        codes.Clear();
        new PostWebRequest().OnPhotoInspect([1, 2, 3], 2, codes.Add);
        // The server is gone by now, so this covers a failed connection, which must give the same
        // code as a refused account.
        h.RunUntil(() => codes.Count > 0);
        Assert.Equal([2], codes);
    }

    [Fact]
    public void DestroyDuringModerationSuppressesTheCallback()
    {
        using var h = new WebHarness();
        var web = new PostWebRequest();
        int calls = 0;
        web.OnPhotoInspect([1, 2, 3], 0, _ => calls++);
        // OnDestroy comes after the first request has been started, so that request still reaches
        // the server. What must not follow is the callback or the second check of mode 0, hence
        // the long settling and the single recorded request.
        web.OnDestroy();
        h.RunUntil(() => !h.Server.Moderation.Requests.IsEmpty);
        h.Settle();
        h.Settle();
        Assert.Equal(0, calls);
        Assert.Single(h.Server.Moderation.Requests);
    }

    [Fact]
    public void AuthorizationCarriesTheSigningTextAfterItsMac()
    {
        using var rt = new ClientTestRuntime();
        var s = WebSettings.Current;
        string header = PostWebRequest.PhotoInspectAuthorization(s, 1_700_000_000, 999_999_999);
        byte[] raw = Convert.FromBase64String(header);
        // The decoded header is a 20-byte MAC followed by the readable text it signs. The expiry e
        // is the given time plus 30 days: 1700000000 + 2592000 = 1702592000.
        Assert.Equal($"u={s.UserID}&a={s.AppID}&k={s.SecretID}&e=1702592000&t=1700000000&r=999999999&f=", Encoding.UTF8.GetString(raw, 20, raw.Length - 20));
        var service = new DevModerationService(s.AppID, s.UserID, s.SecretID, s.SecretKey);
        Assert.True(service.Authorized(header, 1_700_000_000));
        // Expiry is exclusive: at the very second named by e the header is already refused.
        Assert.False(service.Authorized(header, 1_702_592_000));
        Assert.False(new DevModerationService(s.AppID, s.UserID, s.SecretID, "other").Authorized(header, 1_700_000_000));
    }

    /// <summary>
    /// Confidence is inserted as raw text so that a row can supply something that is no number. The
    /// tag_confidence_f field begins like tag_confidence, so a loose text match could pick up 0.5
    /// by mistake.
    /// </summary>
    private static string Answer(params (string Tag, string Confidence)[] tags) =>
        "{\"errorcode\":0,\"errormsg\":\"OK\",\"tags\":[" +
        string.Join(",", tags.Select(t => "{\"tag_name\":\"" + t.Tag + "\",\"tag_confidence\":" + t.Confidence + ",\"tag_confidence_f\":0.5}")) + "]}";

    /// <summary>
    /// For CheckSex, porn rejects from 50 upward, and normal_hot_porn at 30 rejects only together
    /// with hot at 75, in either order; hot alone does not. For a repeated tag, a later 20
    /// displaces 60 and the image passes, while a later 9 leaves the 60 standing. For CheckBlood,
    /// knife and guns reject from 10 and blood from 30. Tags of the other check are ignored.
    /// </summary>
    public static TheoryData<string, int, bool> Verdicts => new()
    {
        { Answer(("normal_hot_porn", "30"), ("hot", "75")), PostWebRequest.CheckSex, true },
        { Answer(("hot", "75"), ("normal_hot_porn", "30")), PostWebRequest.CheckSex, true },
        { Answer(("normal_hot_porn", "30"), ("hot", "74")), PostWebRequest.CheckSex, false },
        { Answer(("porn", "49")), PostWebRequest.CheckSex, false },
        { Answer(("porn", "50")), PostWebRequest.CheckSex, true },
        { Answer(("pubes", "50")), PostWebRequest.CheckSex, true },
        { Answer(("female-genital", "50")), PostWebRequest.CheckSex, true },
        { Answer(("normal_hot_porn", "50")), PostWebRequest.CheckSex, true },
        { Answer(("hot", "100")), PostWebRequest.CheckSex, false },
        { Answer(("porn", "60"), ("porn", "20")), PostWebRequest.CheckSex, false },
        { Answer(("porn", "60"), ("porn", "9")), PostWebRequest.CheckSex, true },
        { Answer(("porn", "sixty")), PostWebRequest.CheckSex, false },
        { Answer(("blood", "99")), PostWebRequest.CheckSex, false },
        { "{\"errorcode\":0,\"tags\":[{\"tag_name\":\"porn\",\"tag_confidence\":60}]}", PostWebRequest.CheckSex, true },
        { Answer(("knife", "10")), PostWebRequest.CheckBlood, true },
        { Answer(("knife", "9")), PostWebRequest.CheckBlood, false },
        { Answer(("guns", "10")), PostWebRequest.CheckBlood, true },
        { Answer(("blood", "29")), PostWebRequest.CheckBlood, false },
        { Answer(("blood", "30")), PostWebRequest.CheckBlood, true },
        { Answer(("porn", "99")), PostWebRequest.CheckBlood, false },
        { Answer(), PostWebRequest.CheckBlood, false },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Judge(string answer, int check, bool rejected)
    {
        using var log = new LogCapture();
        Assert.Equal(rejected, PostWebRequest.PhotoInspectJudge(answer, check));
        // The log must stay empty for rejected images too, and for the row whose confidence is the
        // bare word sixty: it passes without a message.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each answer names porn at 99, yet the verdict is false because the tags are not judged
    /// without a zero error code. A space before the colon makes the code count as absent, as the
    /// second row shows; a nonzero code gets a different reason.
    /// </summary>
    [Theory]
    [InlineData("{\"tags\":[{\"tag_name\":\"porn\",\"tag_confidence\":99,}]}", "云端报错")]
    [InlineData("{\"errorcode\" : 0,\"tags\":[{\"tag_name\":\"porn\",\"tag_confidence\":99,}]}", "云端报错")]
    [InlineData("{\"errorcode\":-1300,\"tags\":[{\"tag_name\":\"porn\",\"tag_confidence\":99,}]}", "云端读图失败")]
    public void AnswersWithoutAZeroErrorCodePassAndAreLogged(string answer, string reason)
    {
        using var log = new LogCapture();
        Assert.False(PostWebRequest.PhotoInspectJudge(answer, PostWebRequest.CheckSex));
        var line = Assert.Single(log.Lines);
        // The log text is compared whole, including the full answer after a newline, so changing
        // the prefix breaks this test.
        Assert.Equal(("Ardent.PhotoManager_Sex.SexEnd:" + reason + "\n" + answer, LogKind.Error), line);
    }

    // ---- generic post ----

    [Theory]
    [InlineData("X-Sign,a，b,odd", new[] { "X-Sign=a,b" })]
    [InlineData("A,1,B,2", new[] { "A=1", "B=2" })]
    [InlineData("A", new string[0])]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void HeaderText(string? sDicSign, string[] expected)
    {
        // Names and values alternate between ASCII commas, and a last name without a value is
        // dropped. A full-width comma does not split; it becomes an ASCII comma inside the value,
        // so "a，b" is sent as "a,b".
        Assert.Equal(expected, PostWebRequest.ParseHeaders(sDicSign).Select(kv => kv.Key + "=" + kv.Value));
    }

    /// <summary>
    /// Null and empty bodies differ: an empty string turns the request into a GET, while null stays
    /// a POST with nothing in it.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"中\"}", "X-Sign,a，b,odd", "POST", "X-Sign=a,b")]
    [InlineData("{\"a\":1}", "", "POST", null)]
    [InlineData("", "", "GET", null)]
    [InlineData(null, "X-Sign,s", "POST", "X-Sign=s")]
    public void GenericPostSendsBodyAndHeaders(string? json, string headers, string method, string? header)
    {
        using var h = new WebHarness();
        var seen = new ConcurrentQueue<TestRequest>();
        using var server = new TestHttpServer(r => { seen.Enqueue(r); return (200, "答:" + r.Method); });
        var web = new PostWebRequest();
        string? result = null;
        web.PostWebForStr(server.BaseAddress + "api", json, headers, s => result = s);
        // Http is set as soon as the call returns and is null again once the callback has
        // delivered the result.
        Assert.NotNull(web.Http);
        h.RunUntil(() => result is not null);
        Assert.Equal("答:" + method, result);
        Assert.Null(web.Http);
        var r = Assert.Single(seen);
        Assert.Equal(method, r.Method);
        Assert.Equal(json ?? "", Encoding.UTF8.GetString(r.Body));
        if (header is not null)
            Assert.Equal(header, "X-Sign=" + r.Header("X-Sign"));
    }

    [Fact]
    public void GenericPostFailuresReachTheCallbackAsText()
    {
        using var h = new WebHarness();
        using var server = new TestHttpServer(r => (500, "no"));
        var results = new List<string>();
        var web = new PostWebRequest();
        web.PostWeb_ByteJson(server.BaseAddress, [1, 2], "Content-Type,application/octet-stream", results.Add);
        // This address and the empty header name below fail while the request is being prepared,
        // yet they must report through the callback like the HTTP 500 above instead of throwing to
        // the caller.
        web.PostWeb_ByteJson("not a url", [1], "", results.Add);
        web.PostWeb_ByteJson(server.BaseAddress, [1], ",empty-name", results.Add);
        h.RunUntil(() => results.Count == 3);
        // The three calls overlap on one object and may finish in any order, so results are
        // searched, not indexed.
        Assert.Contains(results, r => r.Contains("500", StringComparison.Ordinal));
        Assert.All(results, r => Assert.NotEqual("no", r));

        web.OnDestroy();
        web.PostWeb_ByteJson(server.BaseAddress, [1], "", results.Add);
        h.Settle();
        Assert.Equal(3, results.Count);
    }

    // ---- helpers and settings ----

    [Fact]
    public void UnixTimeAddsSeconds()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // now is read before the call, so the difference cannot be negative unless the clock is
        // set back; up to 5 seconds are allowed for a slow run.
        Assert.InRange(PostWebRequest.UnixTime(2592000) - now - 2592000, 0, 5);
    }

    [Fact]
    public void SettingsShipDevelopmentValuesAndNeverPrintSecrets()
    {
        // Load takes its variable lookup as a function. Returning null for each name selects the
        // shipped values without touching the real environment.
        var s = WebSettings.Load(_ => null);
        Assert.Equal((20, 20, 8, 9, 36, 32, 33), (s.PutKey.Length, s.GetKey.Length, s.AppID.Length, s.UserID.Length, s.SecretID.Length, s.SecretKey.Length, s.ScriptBundleKey.Length));
        Assert.EndsWith("/optik/imageapi/", s.UrlCheck);
        string printed = s.ToString();
        foreach (var secret in new[] { s.PutKey, s.GetKey, s.SecretID, s.SecretKey, s.ScriptBundleKey })
            Assert.DoesNotContain(secret, printed);

        var file = Path.Combine(Path.GetTempPath(), "ardent-web-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "web.settings.json"));
            // The copy differs from the shipped JSON only in this key, so the FormatException can
            // be tied to its length check, and the message must name the JSON field.
            File.WriteAllText(file, json.Replace(s.ScriptBundleKey, "short"));
            var e = Assert.Throws<FormatException>(() => WebSettings.Load(n => n == "ARDENT_WEB_SETTINGS" ? file : null));
            Assert.Contains("scriptBundleKey", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
