using Ardent.DevServices;

namespace Ardent.Client.Tests.Web;

/// <summary>
/// A stepped client runtime with the development file server and moderation stand-in on loopback,
/// the client's settings pointed at them.
/// </summary>
internal sealed class WebHarness : IDisposable
{
    public WebHarness(DevServerOptions? options = null)
    {
        Runtime = new ClientTestRuntime();
        AssetDataPath.GetInstance();
        var s = WebSettings.Current;
        Server = new DevServer(options ?? new DevServerOptions
        {
            PutKey = s.PutKey, GetKey = s.GetKey, AppID = s.AppID, UserID = s.UserID, SecretID = s.SecretID, SecretKey = s.SecretKey,
        });
        ServerConfig.PostWebRequestURL = Server.FileServerUrl;
        WebSettings.Current = s with { UrlCheck = Server.ModerationUrl };
    }

    public ClientTestRuntime Runtime { get; }

    public DevServer Server { get; }

    /// <summary>Steps frames until <paramref name="done"/> holds; the answers come from other threads.</summary>
    public void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not finish");
            Runtime.Frames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs a fetch to its end.</summary>
    public void Run(System.Collections.IEnumerator operation)
    {
        var op = SDKManager.GetInstance().StartOperation(operation);
        RunUntil(() => op.IsDone);
        Assert.Null(op.Error);
    }

    /// <summary>A few more frames, for checking that nothing else follows.</summary>
    public void Settle() => Runtime.Frames(5);

    public void Dispose()
    {
        try { Server.Dispose(); }
        finally { Runtime.Dispose(); }
    }
}
