/*
 * Follows built content on its way to a client: publishing revisions into a server tree, signing
 * version files, and serving the tree over HTTP. The publish and sign tests drive the command line
 * and then check the files it leaves. The server tests share Serve, which builds a fixture and
 * starts a development server over its output, with options that make it fail, cut off, slow down
 * or answer with a configuration. Version files end in _7 because the fixture's manifest sets that
 * resource version.
 */
using System.Net;
using Ardent.Engine;

namespace Ardent.Pack.Tests;

public class PublishSignServeTests
{
    [Fact]
    public void Publishing_keeps_earlier_revisions_side_by_side()
    {
        using var f = new Fixture();
        var tree = Path.Combine(f.Root, "tree");
        // Publish packs the content itself, so no build comes first. The tree is new, so this
        // revision takes version 7 from the manifest.
        Assert.Equal(0, f.Run("publish", "--content", f.Content, "--server", tree).Code);
        var first = Directory.GetFiles(tree).Select(Path.GetFileName).ToHashSet();
        f.Write("ui/notes/a.txt", "note a, second edition");
        var (code, output, err) = f.Run("publish", "--content", f.Content, "--server", tree);
        Assert.True(code == 0, err);
        Assert.Contains("resource version 8", output);
        var second = Directory.GetFiles(tree).Select(Path.GetFileName).ToHashSet();
        // The first argument is the expected subset: every file of the first revision must still
        // be present after the second.
        Assert.Superset(first, second);
        // Only ui/window changed (and the new version file); the other files are shared.
        Assert.Equal(first.Count + 2, second.Count);
        Assert.Equal([7, 8], Publisher.PublishedVersions(tree));

        // The same version again is a no-op; other content under a used version is refused.
        Assert.Equal(0, f.Run("publish", "--content", f.Content, "--server", tree, "--res-version", "8").Code);
        f.Write("ui/notes/a.txt", "third");
        var (again, _, againErr) = f.Run("publish", "--content", f.Content, "--server", tree, "--res-version", "8");
        Assert.Equal(1, again);
        Assert.Contains("already published", againErr);
        // Version 3 is below the newest published one, 8, and is refused although nothing was ever
        // published under it.
        Assert.Equal(1, f.Run("publish", "--content", f.Content, "--server", tree, "--res-version", "3").Code);
    }

    [Fact]
    public void Signed_version_files_verify_with_the_public_key_only_when_unchanged()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        var priv = Path.Combine(f.Root, "keys", "private.pem");
        var pub = Path.Combine(f.Root, "keys", "public.pem");
        Assert.Equal(0, f.Run("keygen", "--private", priv, "--public", pub).Code);
        var version = Path.Combine(f.Server, Fixture.Name("Version") + "_7");
        Assert.Equal(0, f.Run("sign", "--file", version, "--key", priv).Code);
        var sig = File.ReadAllText(version + ContentSignature.Extension);
        var data = File.ReadAllBytes(version);
        Assert.True(ContentSignature.Verify(data, sig, File.ReadAllText(pub)));
        // Flips a single bit of the data in memory; the file on disk stays as signed. The smallest
        // possible change must already break the signature.
        data[0] ^= 1;
        Assert.False(ContentSignature.Verify(data, sig, File.ReadAllText(pub)));
        // A signature that cannot even be decoded must give false, not an exception, though the
        // data here is the unchanged file.
        Assert.False(ContentSignature.Verify(File.ReadAllBytes(version), "not base64!", File.ReadAllText(pub)));
        Assert.Equal(1, f.Run("sign", "--file", version, "--key", pub).Code);
        Assert.Equal(1, f.Run("sign", "--file", version + ".missing", "--key", priv).Code);
    }

    /// <summary>
    /// Builds first, since the server's root is the build's output. A tune function receives the
    /// default options and returns the ones to use; without it the defaults stand. The caller owns
    /// the running server and must dispose it.
    /// </summary>
    private static DevServer Serve(Fixture f, Func<DevServerOptions, DevServerOptions>? tune = null)
    {
        Assert.Equal(0, f.Build().Code);
        var o = new DevServerOptions { Root = f.Server };
        var server = new DevServer(tune?.Invoke(o) ?? o);
        server.Start();
        return server;
    }

    private static string VersionUrl(DevServer s) => s.BaseAddress + "/" + Fixture.Name("Version") + "_7";

    [Fact]
    public async Task Serves_files_of_the_tree_and_nothing_outside_it()
    {
        using var f = new Fixture();
        using var server = Serve(f);
        using var http = new HttpClient();
        var body = (await http.GetByteArrayAsync(VersionUrl(server)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(f.Server, Fixture.Name("Version") + "_7")), body);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseAddress + "/missing")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseAddress + "/%2E%2E/content/pack.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.PostAsync(VersionUrl(server), new StringContent("x"))).StatusCode);
    }

    [Fact]
    public async Task Injects_failure_codes_for_the_first_matching_requests()
    {
        using var f = new Fixture();
        // The lambda returns a fresh options object, so Root has to be carried over by hand or the
        // server would lose its tree.
        using var server = Serve(f, o => new DevServerOptions { Root = o.Root, FailStatus = 503, FailFirst = 2, FailMatch = "_7" });
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(VersionUrl(server))).StatusCode);
        // "/other" does not contain "_7", so it gets its ordinary 404 and uses up none of the two
        // failures. The sequence is 503, 404, 503, and then 200 once both are spent.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseAddress + "/other")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(VersionUrl(server))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(VersionUrl(server))).StatusCode);
    }

    [Fact]
    public async Task Drops_the_connection_after_the_given_bytes()
    {
        using var f = new Fixture();
        using var server = Serve(f, o => new DevServerOptions { Root = o.Root, DropAfterBytes = 10 });
        using var http = new HttpClient();
        // The kind of exception is left open; what matters is that a shortened answer reaches the
        // client as a failure and not as a complete body.
        var ex = await Record.ExceptionAsync(() => http.GetByteArrayAsync(VersionUrl(server)));
        Assert.NotNull(ex);
    }

    [Fact]
    public async Task Rate_limited_and_delayed_answers_still_arrive_whole()
    {
        using var f = new Fixture();
        using var server = Serve(f, o => new DevServerOptions { Root = o.Root, BytesPerSecond = 20000, LatencyMs = 5 });
        using var http = new HttpClient();
        var body = (await http.GetByteArrayAsync(VersionUrl(server)));
        // Compares the content byte for byte, since pacing that lost or repeated a chunk could
        // still end in a successful status.
        Assert.Equal(File.ReadAllBytes(Path.Combine(f.Server, Fixture.Name("Version") + "_7")), body);
    }

    [Fact]
    public async Task Serves_a_server_configuration_naming_itself_and_the_newest_version()
    {
        using var f = new Fixture();
        var config = Path.Combine(f.Root, "config.json");
        // The file lies outside the served tree and is reached only through /config. The server
        // fills in both placeholders: {resversion} with the newest version, 7, and {resource} with
        // its own base address.
        File.WriteAllText(config, "{\"ResVersion\":\"{resversion}\",\"Resource\":\"{resource}\"}");
        using var server = Serve(f, o => new DevServerOptions { Root = o.Root, ConfigFile = config });
        using var http = new HttpClient();
        var text = (await http.GetStringAsync(server.BaseAddress + "/config"));
        Assert.Equal("{\"ResVersion\":\"7\",\"Resource\":\"" + server.BaseAddress + "\"}", text);
    }
}
