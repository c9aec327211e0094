using System.Collections.Concurrent;

namespace Ardent.Client.Tests.Voice;

/// <summary>
/// A stand-in for the game's file server: signed put and get under "cross_uuid", answering
/// "status" for a put and "status,field,base64" for a get. Gets can be held to stay in flight.
/// </summary>
public sealed class FakeFileServer : IDisposable
{
    private readonly TestHttpServer _server;

    public FakeFileServer()
    {
        _server = new TestHttpServer(Handle);
    }

    /// <summary>The value for <c>ServerConfig.PostWebRequestURL</c>.</summary>
    public string Address => _server.BaseUrl + "/file?";

    public ConcurrentDictionary<string, byte[]> Stored { get; } = new();

    /// <summary>Status of every put answer.</summary>
    public int PutStatus { get; set; }

    public TaskCompletionSource? HoldGets { get; set; }

    public TaskCompletionSource? HoldPuts { get; set; }

    public TestRequest[] Puts => _server.Received.Where(r => r.QueryValue("action") == "put").ToArray();

    public TestRequest[] Gets => _server.Received.Where(r => r.QueryValue("action") == "get").ToArray();

    private async Task<(int, string)> Handle(TestRequest r)
    {
        var uuid = r.QueryValue("cross_uuid") ?? "";
        switch (r.QueryValue("action"))
        {
            case "put":
                if (HoldPuts is { } holdPut)
                    await holdPut.Task;
                if (PutStatus == 0)
                    Stored[uuid] = Convert.FromBase64String(r.BodyText);
                return (200, PutStatus + ",stored");
            case "get":
                if (HoldGets is { } hold)
                    await hold.Task;
                return Stored.TryGetValue(uuid, out var bytes) ? (200, "0,voice," + Convert.ToBase64String(bytes)) : (200, "1,missing,");
            default:
                return (404, "");
        }
    }

    public void Dispose()
    {
        HoldGets?.TrySetResult();
        HoldPuts?.TrySetResult();
        _server.Dispose();
    }
}
