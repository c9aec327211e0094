/*
 * Feeds bad header names, header values, form fields and MIME types to the HTTP client and expects
 * them to be refused or escaped before anything is sent. A local test server then answers with
 * bodies around a size cap, and the client must keep a body of exactly the cap and drop anything
 * larger. Requests advance with the runtime, so a test that sends one keeps running frames until
 * it reports done.
 */
using System.Text;
using Ardent.Engine.Net;

namespace Ardent.Engine.Tests.Net;

/// <summary>What scripts may put into a request, and what a server may answer: nothing bends the request, nothing grows without bound.</summary>
public class HostileHttpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own
    /// runtime and settings, disposed afterwards.
    /// </summary>
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private void RunUntilDone(HttpRequest request)
    {
        // Wall-clock limit: a request that hangs fails the test after 15 seconds and does not
        // block the run.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "request never finished");
            Thread.Sleep(2);
            _t.Frames(1);
        }
    }

    // name, value: each would add a header line, a second Host, or cut the header short.
    public static TheoryData<string, string> HostileHeaders => new()
    {
        { "X-Sign", "abc\r\nHost: evil.example" },
        { "X-Sign", "abc\nX-Injected: 1" },
        { "X-Sign", "abc\rX" },
        { "X-Sign", "abc\0def" },
        { "X-Sign", "bell\u0007" },
        { "X-Sign\r\nHost", "evil.example" },
        { "X Sign", "a" },
        { "X-Sign:", "a" },
        { "X-Sign\0", "a" },
        { "", "a" },
    };

    [Theory]
    [MemberData(nameof(HostileHeaders))]
    public void A_header_with_a_control_character_or_a_bad_name_is_refused(string name, string value)
    {
        // Nothing listens here and nothing needs to: the request is never sent, because the check
        // happens in SetHeader itself.
        var request = HttpRequest.Get("http://127.0.0.1:1/");
        var e = Assert.ThrowsAny<ArgumentException>(() => request.SetHeader(name, value));
        Assert.False(string.IsNullOrEmpty(e.Message));
        // The content type becomes a header as well, so Post must refuse a line break in it just
        // as SetHeader does.
        Assert.ThrowsAny<ArgumentException>(() => HttpRequest.Post("http://127.0.0.1:1/", [1], "text/plain\r\nX-Injected: 1"));
    }

    [Fact]
    public void A_form_quotes_its_names_and_takes_only_a_plain_mime_type()
    {
        var form = new HttpForm();
        // A field name is accepted and escaped, while a MIME type with a line break or parameters
        // is refused outright.
        form.AddField("a\"b\r\nX-Injected: 1", "v");
        Assert.ThrowsAny<ArgumentException>(() => form.AddBinaryData("f", [1], "x.bin", "text/plain\r\nX-Injected: 1"));
        Assert.ThrowsAny<ArgumentException>(() => form.AddBinaryData("f", [1], "x.bin", "text/plain; a=\"b\""));
        form.AddBinaryData("f\\\"\r\n", [1, 2], "x\"\r\n.bin", "image/png");
        var text = Encoding.UTF8.GetString(form.Data);
        Assert.DoesNotContain("\r\nX-Injected", text);
        // Backslash, quote, CR and LF become %5C, %22, %0D and %0A, so the name f\" plus a line
        // break reads f%5C%22%0D%0A and cannot end the quoted string or start a new line.
        Assert.Contains("name=\"f%5C%22%0D%0A\"; filename=\"x%22%0D%0A.bin\"\r\nContent-Type: image/png\r\n", text);
    }

    private const int Cap = 256 * 1024;

    // what the server answers, and whether the client takes it under a cap of 256 KiB
    public static TheoryData<string, bool> Answers => new()
    {
        { "endless chunked", false },
        { "declared 10 GB, then silence", false },
        { "one byte past the cap", false },
        { "the cap exactly", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_response_past_the_cap_is_an_error_and_is_not_kept(string answer, bool taken)
    {
        using var server = new TestHttpServer(async (req, s) =>
        {
            try
            {
                switch (answer)
                {
                    case "endless chunked":
                        await s.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray());
                        // The chunk size is hexadecimal: 4000 is 16,384 bytes. Sixteen chunks make
                        // exactly the cap of 262,144 bytes and the seventeenth passes it, long
                        // before the loop ends.
                        var chunk = Encoding.ASCII.GetBytes("4000\r\n" + new string('x', 0x4000) + "\r\n");
                        for (int i = 0; i < 1_000_000; i++)
                            await s.WriteAsync(chunk);
                        break;
                    case "declared 10 GB, then silence":
                        // Only three bytes of body follow, so the client has to refuse on the
                        // declared length. If it waited for more data, the 20 second silence would
                        // outlast the 15 second limit in RunUntilDone.
                        await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 10000000000\r\n\r\nabc"u8.ToArray());
                        await Task.Delay(20000);
                        break;
                    default:
                        // Tests both sides of the limit: 262,144 bytes are taken, 262,145 are not.
                        await TestHttpServer.Respond(s, 200, "OK", new byte[answer == "the cap exactly" ? Cap : Cap + 1]);
                        break;
                }
            }
            catch (IOException) { }
        });
        var request = HttpRequest.Get(server.BaseUrl + "/x");
        request.MaxResponseBytes = Cap;
        request.Send();
        RunUntilDone(request);
        if (taken)
        {
            Assert.Null(request.Error);
            Assert.Equal(Cap, request.Bytes!.Length);
            return;
        }
        Assert.Contains($"larger than the limit of {Cap} bytes", request.Error);
        // No partial body is handed out along with the error.
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void The_cap_comes_from_the_runtime_settings()
    {
        // Set before the request is made, so the request shows this limit without being given one
        // itself.
        _t.Runtime.Services.Set(new HttpLimits { MaxResponseBytes = 1234 });
        var request = HttpRequest.Get("http://127.0.0.1:1/");
        Assert.Equal(1234, request.MaxResponseBytes);
        // A script may lower it for one request, never raise it.
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxResponseBytes = 1235);
        request.MaxResponseBytes = 100;
        Assert.Equal(100, request.MaxResponseBytes);
    }
}
