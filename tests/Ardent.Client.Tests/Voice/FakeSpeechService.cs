/*
 * Answers token and recognition requests on a TestHttpServer, so voice tests need no outside
 * service. The constructor starts the server with Handle as its handler, then builds Settings from
 * the address the server got. Handle routes by path and method and calls TokenAnswer or
 * RecognitionAnswer at the time of the request, so a test can swap them between requests. The
 * request lists are filtered afresh from what the server has received.
 */
namespace Ardent.Client.Tests.Voice;

/// <summary>
/// A stand-in for the speech service: the token endpoint and the recognition endpoint with the
/// service's answer formats. Answers can be replaced, and held back to keep a request in flight.
/// </summary>
public sealed class FakeSpeechService : IDisposable
{
    public const string Token = "24.dev-token.2592000.1234";
    public const string ClientId = "VoiceTestClientId0000001";
    public const string ClientSecret = "VoiceTestClientSecret00000000001";

    private readonly TestHttpServer _server;

    public FakeSpeechService()
    {
        _server = new TestHttpServer(Handle);
        Settings = new VoiceSettings
        {
            TokenUrl = _server.BaseUrl + "/oauth/2.0/token",
            RecognitionUrl = _server.BaseUrl + "/server_api",
            ClientId = ClientId,
            ClientSecret = ClientSecret,
        };
    }

    public VoiceSettings Settings { get; }

    public Func<TestRequest, string> TokenAnswer { get; set; } = _ => $"{{\"access_token\":\"{Token}\",\"expires_in\":2592000,\"scope\":\"audio_voice_assistant_get\"}}";

    public Func<TestRequest, string> RecognitionAnswer { get; set; } =
        _ => "{\"corpus_no\":\"6433214037620997779\",\"err_msg\":\"success.\",\"err_no\":0,\"result\":[\"voice message one two three\"],\"sn\":\"371191073711497849365\"}";

    /// <summary>While set, recognition answers wait for it.</summary>
    public TaskCompletionSource? Hold { get; set; }

    public TestRequest[] Received => _server.Received;

    public TestRequest[] TokenRequests => Received.Where(r => r.Path == "/oauth/2.0/token").ToArray();

    public TestRequest[] RecognitionRequests => Received.Where(r => r.Path == "/server_api").ToArray();

    /// <summary>
    /// The gate comes before the token check, so a held request has not been judged yet. A wrong
    /// token still gets HTTP 200, with the failure only in err_no.
    /// </summary>
    private async Task<(int, string)> Handle(TestRequest r)
    {
        if (r.Path == "/oauth/2.0/token" && r.Method == "POST")
            return (200, TokenAnswer(r));
        if (r.Path == "/server_api" && r.Method == "POST")
        {
            if (Hold is { } hold)
                await hold.Task;
            if (r.QueryValue("token") != Token)
                return (200, "{\"err_msg\":\"authentication failed.\",\"err_no\":3302}");
            return (200, RecognitionAnswer(r));
        }
        return (404, "not found");
    }

    public void Dispose()
    {
        // Opens the gate first, so a handler still waiting on it can finish. TrySetResult does
        // nothing if the test has already opened it.
        Hold?.TrySetResult();
        _server.Dispose();
    }
}
