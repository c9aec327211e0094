/*
 * Exercises HttpRequest end to end against a loopback TestHttpServer, the disk and a port with no
 * listener. A request is built with Get or Post, configured, then started with Send, and
 * RunUntilDone steps the runtime's frames until it reports done; only then are Text, Bytes, Image
 * and Error read. Server supplies canned replies chosen by path, including a truncated one and a
 * 404 for unknown paths. xUnit creates a new instance of the class for every test, so the
 * TestRuntime in _t, which drives the frames, is not shared between tests.
 */
using System.Text;
using Ardent.Engine.Net;

namespace Ardent.Engine.Tests.Net;

public class HttpRequestTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Steps frames until the request is done; results only land inside a frame.</summary>
    private void RunUntilDone(HttpRequest request)
    {
        // The limit is wall-clock time, not a frame count, because the reply arrives on real I/O
        // time; a request that hangs fails the test after 15 seconds instead of blocking the run.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "request never finished");
            // The short sleep gives background I/O time to progress, so the loop doesn't spin
            // through thousands of empty frames.
            Thread.Sleep(2);
            _t.Frames(1);
        }
    }

    /// <summary>
    /// The handler answers on the path alone. Each test creates its own server and disposes it with
    /// using, so nothing carries over between tests.
    /// </summary>
    private static TestHttpServer Server() => new(async (req, s) =>
    {
        switch (req.Path)
        {
            case "/text":
                await TestHttpServer.Respond(s, 200, "OK", Encoding.UTF8.GetBytes("héllo 世界"), "text/plain; charset=utf-8");
                break;
            case "/bytes":
                await TestHttpServer.Respond(s, 200, "OK", [0, 1, 2, 255]);
                break;
            case "/image":
                // Red and green depend on x and y, so a swapped axis or a flipped row changes the
                // pixel the test reads: (2, 1) gives 2 x 100 = 200 and 1 x 200 = 200.
                await TestHttpServer.Respond(s, 200, "OK", TestImages.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255)), "image/png");
                break;
            case "/echo":
                // Puts method, X-Sign, Content-Type and body on one line separated by spaces, so a
                // single string comparison checks what was sent. A missing header leaves an empty
                // gap.
                var echo = $"{req.Method} {req.Headers.GetValueOrDefault("X-Sign")} {req.Headers.GetValueOrDefault("Content-Type")} {Encoding.UTF8.GetString(req.Body)}";
                await TestHttpServer.Respond(s, 200, "OK", Encoding.UTF8.GetBytes(echo), "text/plain");
                break;
            case "/drop":
                // Promises 1000 bytes, sends 10, hangs up.
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n0123456789"));
                break;
            default:
                await TestHttpServer.Respond(s, 404, "Not Found", Encoding.UTF8.GetBytes("no such thing"), "text/plain");
                break;
        }
    });

    [Fact]
    public void Get_text_bytes_and_image_from_a_loopback_server()
    {
        using var server = Server();
        var text = HttpRequest.Get(server.BaseUrl + "/text").Send();
        var bytes = HttpRequest.Get(server.BaseUrl + "/bytes").Send();
        var image = HttpRequest.Get(server.BaseUrl + "/image");
        // Decoding is opt-in and has to be chosen before Send; the text and bytes requests leave
        // it off.
        image.DecodeImage = true;
        image.Send();
        // No frame has run since Send, so the request can't be done yet even if the server has
        // already replied.
        Assert.False(text.IsDone);
        RunUntilDone(text);
        RunUntilDone(bytes);
        RunUntilDone(image);

        Assert.Null(text.Error);
        Assert.Equal(200, text.StatusCode);
        Assert.Equal("héllo 世界", text.Text);
        Assert.Equal(1f, text.DownloadProgress);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, bytes.Bytes);
        var img = image.Image!;
        // Rgba holds four bytes per pixel, row after row with y = 0 first. In a 3 wide image pixel
        // (2, 1) starts at (1 x 3 + 2) x 4 = 20, the last four of 24 bytes.
        Assert.Equal((3, 2), (img.Width, img.Height));
        // Pixel (2, 1): red 200, green 200, blue 7.
        Assert.Equal(new byte[] { 200, 200, 7, 255 }, img.Rgba.AsSpan((1 * 3 + 2) * 4, 4).ToArray());
    }

    [Fact]
    public void Post_sends_body_and_headers()
    {
        using var server = Server();
        var req = HttpRequest.Post(server.BaseUrl + "/echo", "{\"a\":1}", "text/json").SetHeader("X-Sign", "abc,def").Send();
        RunUntilDone(req);
        Assert.Null(req.Error);
        // The comma inside "abc,def" must survive as one header value, and the content type must
        // be the one passed to Post, with no charset added.
        Assert.Equal("POST abc,def text/json {\"a\":1}", req.Text);
    }

    [Fact]
    public void Error_status_dropped_connection_and_refused_connection_report_errors()
    {
        using var server = Server();
        var missing = HttpRequest.Get(server.BaseUrl + "/missing").Send();
        var dropped = HttpRequest.Get(server.BaseUrl + "/drop").Send();
        // A port that was just free: nothing listens there.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. The number exists only after Start and must
        // be read before Stop releases it.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var refused = HttpRequest.Get($"http://127.0.0.1:{port}/").Send();
        RunUntilDone(missing);
        RunUntilDone(dropped);
        RunUntilDone(refused);

        // An HTTP error status fills Error with the status line but keeps the code and the body.
        // The dropped connection instead leaves Bytes null, so its ten received bytes are not
        // exposed as a result.
        Assert.Equal("HTTP/1.1 404 Not Found", missing.Error);
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal("no such thing", missing.Text);
        Assert.False(string.IsNullOrEmpty(dropped.Error));
        Assert.Null(dropped.Bytes);
        Assert.False(string.IsNullOrEmpty(refused.Error));
        // Zero stands for no response at all: the connection was never made, so there is no status
        // to report.
        Assert.Equal(0, refused.StatusCode);
    }

    [Fact]
    public void Not_an_image_reports_an_image_error()
    {
        using var server = Server();
        var req = HttpRequest.Get(server.BaseUrl + "/text");
        // The transfer succeeds and only the decoding fails, so Error stays null and the problem
        // is reported through ImageError.
        req.DecodeImage = true;
        RunUntilDone(req.Send());
        Assert.Null(req.Error);
        Assert.Null(req.Image);
        Assert.NotNull(req.ImageError);
    }

    [Fact]
    public void File_urls_and_plain_paths_read_from_disk()
    {
        // The space in the folder name forces the URL form to be percent-decoded, while the plain
        // path has to be taken literally.
        var path = Path.Combine(_t.Folder, "dir with space", "AppConfig");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "config text");
        var byUrl = HttpRequest.Get("file://" + path.Replace(" ", "%20")).Send();
        var byPath = HttpRequest.Get(path).Send();
        var missing = HttpRequest.Get("file://" + path + ".none").Send();
        RunUntilDone(byUrl);
        RunUntilDone(byPath);
        RunUntilDone(missing);
        Assert.Equal("config text", byUrl.Text);
        Assert.Equal("config text", byPath.Text);
        Assert.Null(byPath.Error);
        Assert.False(string.IsNullOrEmpty(missing.Error));
        Assert.Null(missing.Bytes);
    }

    [Fact]
    public void Completion_runs_on_the_main_thread_inside_a_frame_and_operations_can_wait()
    {
        using var server = Server();
        var host = new SceneObject("host").AddComponent<Host>();
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        string? seen = null;
        // Fetch is an iterator, so its body runs when the operation is stepped, not at this call.
        // That lets the local function be declared below its use.
        host.StartOperation(Fetch());
        IEnumerator<object?> Fetch()
        {
            var req = HttpRequest.Get(server.BaseUrl + "/text");
            // Subscribed before Send so the completion can't be missed.
            req.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
            // Yielding the request suspends the operation until the request is done, which is why
            // Text can be read on the next line.
            yield return req.Send();
            seen = req.Text;
        }
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // Running out of time only ends the loop; the comparison of seen below then fails, as it
        // is still null.
        while (seen is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            _t.Frames(1);
        }
        Assert.Equal("héllo 世界", seen);
        Assert.Equal(mainThread, completedOn);
    }

    /// <summary>
    /// A drive-letter URL loses the slash before the letter, a rooted Unix path keeps it. Other
    /// schemes and relative text are refused, and their out value is not checked.
    /// </summary>
    [Theory]
    [InlineData("file:///data/x.png", true, "/data/x.png")]
    [InlineData("file:///C:/data/x.png", true, "C:/data/x.png")]
    [InlineData("http://127.0.0.1/x", false, "")]
    [InlineData("relative/x", false, "")]
    public void Local_paths_are_recognised(string url, bool local, string path)
    {
        Assert.Equal(local, HttpRequest.TryGetLocalPath(url, out var p));
        if (local)
            Assert.Equal(path, p);
    }

    /// <summary>
    /// Needs no members: it only gives StartOperation a component to run on.
    /// </summary>
    private sealed class Host : Behaviour;
}
