/*
 * Turns a JSON release file into player archives and a server tree. ReleaseSettings.Load checks
 * the file and the inputs it points to, and reports what it rejects as a PackException.
 * Release.Build takes the loaded settings, merges them over the repository's client defaults,
 * packs the content using a key from the merged result, then loops over the platforms: publish,
 * add data and settings, trim, archive. The steps hand work on through a "stage" folder under the
 * output folder, which is emptied at the start and deleted after the last archive. The merge must
 * come before the content build, and both before the loop, since their results are reused for each
 * platform.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Ardent.Pack;

/// <summary>
/// What a release is made from: the game's content and the production settings. Read from a JSON
/// file; paths in it are relative to that file.
/// </summary>
public sealed class ReleaseSettings
{
    /// <summary>The platforms a release can be built for (.NET runtime identifiers).</summary>
    public static readonly string[] KnownPlatforms = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    /// <summary>The client's settings documents a release may set, by their short name.</summary>
    public static readonly string[] SettingsDocuments = ["web", "net", "hotupdate", "voice"];

    /// <summary>The client's table of login-parameter endpoints has one per channel.</summary>
    public const int LoginEndpointCount = 9;

    public required string Name { get; init; }
    public required string Version { get; init; }
    public required string Title { get; init; }
    public string? IconFile { get; init; }
    /// <summary>
    /// Absolute after Load, as is IconFile, so Build does not depend on where the release file
    /// lies.
    /// </summary>
    public required string ContentFolder { get; init; }
    public required IReadOnlyList<string> Platforms { get; init; }
    /// <summary>
    /// The text of the key file, not its path; it is written as it stands into the "hotupdate"
    /// document.
    /// </summary>
    public required string VersionPublicKeyPem { get; init; }
    /// <summary>
    /// After Load this has LoginEndpointCount entries without trailing slashes, even when the
    /// release file gave a single one.
    /// </summary>
    public required IReadOnlyList<string> LoginEndpoints { get; init; }

    /// <summary>Members laid over the client's default settings, per document ("web", "net"...).</summary>
    public required IReadOnlyDictionary<string, JsonObject> Overrides { get; init; }

    /// <summary>
    /// One letter or digit, then up to 63 more characters. Path separators are outside the set, and
    /// the first character rules out "..", so the value can serve as a folder name and as part of
    /// an archive's file name.
    /// </summary>
    private static readonly Regex NamePattern = new("^[A-Za-z0-9][A-Za-z0-9._-]{0,63}$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Checks run in sequence and the first failure throws, so a caller hears of one problem at a
    /// time. Files named in the settings are checked here too, long before the slow publish step
    /// would miss them.
    /// </summary>
    public static ReleaseSettings Load(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"the release settings '{file}' cannot be read: {e.Message}");
        }
        JsonObject root;
        try
        {
            // Comments and trailing commas are accepted. A top-level array, or the literal null,
            // is valid JSON but comes out of the cast as null and takes the throw.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new PackException($"{file}: the release settings must be a JSON object.");
        }
        catch (JsonException e)
        {
            throw new PackException($"{file}: not JSON ({e.Message}).");
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        string Text(string member, bool required = true)
        {
            var node = root[member];
            // The indexer gives null both for an absent member and for an explicit JSON null, so
            // the two are treated alike.
            if (node is null)
                return required ? throw new PackException($"{file}: \"{member}\" is required.") : "";
            // The kind is tested first because GetValue<string> throws its own exception on a
            // number or an object.
            if (node.GetValueKind() != JsonValueKind.String || string.IsNullOrWhiteSpace(node.GetValue<string>()))
                throw new PackException($"{file}: \"{member}\" must be a non-empty string.");
            return node.GetValue<string>();
        }
        // With the release file in /games/demo, "art/icon.png" becomes /games/demo/art/icon.png.
        // An absolute path is kept, because Path.Combine drops the folder before it.
        string PathOf(string member) => Path.GetFullPath(Path.Combine(folder, Text(member)));
        IReadOnlyList<string> Texts(string member)
        {
            if (root[member] is not JsonArray array || array.Count == 0)
                throw new PackException($"{file}: \"{member}\" must be a non-empty array of strings.");
            // ToArray runs the element checks at once; a lazy sequence would throw later, wherever
            // it was first enumerated.
            return array.Select(n => n is not null && n.GetValueKind() == JsonValueKind.String
                ? n.GetValue<string>()
                : throw new PackException($"{file}: \"{member}\" must hold strings only.")).ToArray();
        }

        var name = Text("name");
        if (!NamePattern.IsMatch(name))
            throw new PackException($"{file}: \"name\" '{name}' must be letters, digits, '.', '_' or '-' (it names the archives).");
        var version = Text("version");
        if (!NamePattern.IsMatch(version))
            throw new PackException($"{file}: \"version\" '{version}' must be letters, digits, '.', '_' or '-' (it names the archives).");

        // Matching is case-sensitive: "Linux-x64" is refused.
        var platforms = Texts("platforms");
        foreach (var p in platforms)
            if (!KnownPlatforms.Contains(p))
                throw new PackException($"{file}: unknown platform '{p}' (known: {string.Join(", ", KnownPlatforms)}).");

        // Trailing slashes go before the check. Uri still reports "/" as the path of an address
        // that has none, which is why the test below compares with "/" and not with an empty
        // string.
        var endpoints = Texts("loginEndpoints").Select(e => e.TrimEnd('/')).ToArray();
        foreach (var e in endpoints)
            if (!Uri.TryCreate(e, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || !string.IsNullOrEmpty(uri.UserInfo) || uri.AbsolutePath != "/")
                throw new PackException($"{file}: login endpoint '{e}' must be an http or https address without a path or credentials.");
        // The client keeps one endpoint per channel; one endpoint serves them all.
        if (endpoints.Length == 1)
            endpoints = Enumerable.Repeat(endpoints[0], LoginEndpointCount).ToArray();
        // One endpoint has become nine by now, so this refuses lists of two to eight and of ten or
        // more; an empty list already failed in Texts.
        if (endpoints.Length != LoginEndpointCount)
            throw new PackException($"{file}: \"loginEndpoints\" holds one endpoint for every channel or {LoginEndpointCount}, one per channel; it holds {endpoints.Length}.");

        var keyFile = PathOf("versionPublicKey");
        string pem;
        try { pem = File.ReadAllText(keyFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"{file}: the version public key '{keyFile}' cannot be read: {e.Message}");
        }
        // The label is searched without its dashes, so variants such as "RSA PRIVATE KEY" match as
        // well. Testing this before the public label also refuses a file that holds both keys.
        if (pem.Contains("PRIVATE KEY", StringComparison.Ordinal))
            throw new PackException($"{file}: '{keyFile}' is a private key; a client carries only the public one (keygen --public).");
        if (!pem.Contains("-----BEGIN PUBLIC KEY-----", StringComparison.Ordinal))
            throw new PackException($"{file}: '{keyFile}' is not a PEM public key (keygen --public writes one).");

        // The icon may be left out or null, but once given it must be a non-empty string naming an
        // existing file.
        string? icon = root["icon"] is null ? null : PathOf("icon");
        if (icon is not null && !File.Exists(icon))
            throw new PackException($"{file}: the icon '{icon}' does not exist.");

        var content = PathOf("content");
        if (!File.Exists(Path.Combine(content, "pack.txt")))
            throw new PackException($"{file}: '{content}' is not a content folder (it has no pack.txt).");

        // The objects stored here still belong to the parsed tree of the release file. A JsonNode
        // has one parent, so whoever puts their members into another document must clone them
        // first.
        var overrides = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        if (root["settings"] is { } settingsNode)
        {
            if (settingsNode is not JsonObject settings)
                throw new PackException($"{file}: \"settings\" must be an object of documents ({string.Join(", ", SettingsDocuments)}).");
            foreach (var (doc, value) in settings)
            {
                if (!SettingsDocuments.Contains(doc))
                    throw new PackException($"{file}: \"settings\" has no document '{doc}' (known: {string.Join(", ", SettingsDocuments)}).");
                overrides[doc] = value as JsonObject ?? throw new PackException($"{file}: \"settings.{doc}\" must be an object.");
            }
        }

        return new ReleaseSettings
        {
            Name = name, Version = version, Title = Text("title"), IconFile = icon, ContentFolder = content,
            Platforms = platforms, VersionPublicKeyPem = pem, LoginEndpoints = endpoints, Overrides = overrides,
        };
    }
}

/// <summary>What a release produced: an archive per platform and the first server tree.</summary>
public sealed record ReleaseResult(IReadOnlyList<string> Archives, string ServerTree, int ResVersion);

/// <summary>
/// Builds a game for players: the content packed once, then per platform a self-contained,
/// ahead-of-time compiled client without the development environment, its production settings
/// beside the executable, archived (.tar.gz, or .zip for Windows).
/// </summary>
public static class Release
{
    /// <summary>The window's settings document beside the executable (title and icon).</summary>
    public const string GameSettingsFile = "game.settings.json";

    /// <summary>Members of the client's settings that hold secrets: a release warns while they keep their development values.</summary>
    private static readonly (string Doc, string Member)[] Secrets =
    [
        ("web", "putKey"), ("web", "getKey"), ("web", "secretId"), ("web", "secretKey"), ("web", "scriptBundleKey"),
        ("net", "codes"), ("voice", "clientId"), ("voice", "clientSecret"),
    ];

    /// <summary>
    /// Needs settings that went through Load, since names and platforms are used in paths
    /// unchecked. Stage and server trees of an earlier run are deleted; archives are replaced one
    /// at a time as their platform is reached.
    /// </summary>
    public static ReleaseResult Build(ReleaseSettings settings, string repositoryRoot, string outFolder, TextWriter output, TextWriter error)
    {
        var app = Path.Combine(repositoryRoot, "src", "Ardent.App", "Ardent.App.csproj");
        if (!File.Exists(app))
            throw new PackException($"'{repositoryRoot}' holds no src/Ardent.App (give --repository, the folder with Ardent.sln).");
        outFolder = Path.GetFullPath(outFolder);
        var stage = Path.Combine(outFolder, "stage");
        // A run that throws never reaches the delete at the end, so its leftovers are cleared
        // here; otherwise old files could end up in the new archives.
        if (Directory.Exists(stage))
            Directory.Delete(stage, true);
        Directory.CreateDirectory(stage);

        // Merged before the content build so that a scriptBundleKey set by the release reaches
        // both the packed scripts and the web settings written for the client.
        var documents = SettingsDocumentsFor(settings, repositoryRoot, error);
        // The script bundles are scrambled with the key the client will read from its settings.
        var scriptKey = documents["web"]["scriptBundleKey"]?.GetValue<string>();

        var data = Path.Combine(stage, "data");
        var server = Path.Combine(outFolder, "server");
        if (Directory.Exists(server))
            Directory.Delete(server, true);
        var built = ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = settings.ContentFolder, DataFolder = data, ServerFolder = server, ScriptKey = scriptKey,
        });
        output.WriteLine($"content: resource version {built.ResVersion}, {built.Entries.Count} files; first server tree in {server}");

        var json = new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        var archives = new List<string>();
        foreach (var platform in settings.Platforms)
        {
            var folderName = settings.Name;
            // The game's name is an extra level under the platform folder. Archiving
            // stage/win-x64, which holds demo/, yields an archive that unpacks into one folder
            // called demo.
            var publish = Path.Combine(stage, platform, folderName);
            var watch = Stopwatch.StartNew();
            Publish(app, platform, publish);
            CopyFolder(data, Path.Combine(publish, "data"));
            // Written after the publish, so these replace any files of the same name that it put
            // there.
            foreach (var (doc, value) in documents)
                File.WriteAllText(Path.Combine(publish, doc + ".settings.json"), value.ToJsonString(json));
            var game = new JsonObject { ["title"] = settings.Title };
            if (settings.IconFile is { } icon)
            {
                // The icon takes a fixed name in the package, whatever the source file was called,
                // and the game settings refer to that name.
                File.Copy(icon, Path.Combine(publish, "icon.png"), true);
                game["icon"] = "icon.png";
            }
            File.WriteAllText(Path.Combine(publish, GameSettingsFile), game.ToJsonString(json));
            // Has to precede the archiving, which takes whatever is in the folder.
            Trim(publish, platform);
            // Name "demo", version "1.2" and platform "win-x64" give demo-1.2-win-x64.zip; with
            // "linux-x64" the ending is .tar.gz.
            var archive = Path.Combine(outFolder, $"{settings.Name}-{settings.Version}-{platform}" + (platform.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));
            if (archive.EndsWith(".zip", StringComparison.Ordinal))
                WriteZip(Path.Combine(stage, platform), archive);
            else
                WriteTarGz(Path.Combine(stage, platform), archive);
            archives.Add(archive);
            output.WriteLine($"{platform}: {archive} ({new FileInfo(archive).Length / (1024 * 1024.0):0.0} MB, {watch.Elapsed.TotalSeconds:0} s)");
        }
        Directory.Delete(stage, true);
        return new ReleaseResult(archives, server, built.ResVersion);
    }

    /// <summary>The client's settings documents of the release: the repository's defaults with the release's members laid over.</summary>
    internal static Dictionary<string, JsonObject> SettingsDocumentsFor(ReleaseSettings settings, string repositoryRoot, TextWriter error)
    {
        var documents = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var defaults = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var doc in ReleaseSettings.SettingsDocuments)
        {
            var path = Path.Combine(repositoryRoot, "src", "Ardent.Client", doc, doc + ".settings.json");
            var value = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new PackException($"'{path}' is not a settings object.");
            // An untouched copy, taken before the overlay, for the comparison with development
            // values below.
            defaults[doc] = (JsonObject)value.DeepClone();
            // Whole members are replaced, not merged in depth: {"a":{"x":1}} over
            // {"a":{"x":0,"y":2}} leaves {"a":{"x":1}}. An override of null sets the member to
            // null and does not remove it.
            if (settings.Overrides.TryGetValue(doc, out var over))
                foreach (var (member, node) in over)
                    value[member] = node?.DeepClone();
            documents[doc] = value;
        }
        // Set after the overlay, so these two win over a loginEndpoints or versionPublicKey given
        // under "settings".
        documents["web"]["loginEndpoints"] = new JsonArray(settings.LoginEndpoints.Select(e => (JsonNode?)JsonValue.Create(e)).ToArray());
        documents["hotupdate"]["versionPublicKey"] = settings.VersionPublicKeyPem;
        // Compared by value with the default, so repeating the development value in the release
        // file still warns, as does a member missing on both sides. The build goes on regardless.
        foreach (var (doc, member) in Secrets)
            if (JsonNode.DeepEquals(documents[doc][member], defaults[doc][member]))
                error.WriteLine($"ardent-pack: warning: settings.{doc}.{member} keeps its development value; set your own for players.");
        return documents;
    }

    private static void Publish(string project, string platform, string folder)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for processes it starts, so the publish
        // uses the same host; if it is unset or empty, "dotnet" is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList passes each item as a separate argument, so paths with spaces need no
        // quoting.
        foreach (var a in new[]
        {
            "publish", project, "-c", "Release", "-r", platform, "--self-contained", "-nologo", "-v", "q",
            "-p:ArdentRelease=true", "-p:PublishReadyToRun=true", "-p:DebugType=none", "-o", folder,
        })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new PackException("dotnet could not be started.");
        // Both reads start before the wait. If a pipe filled up with nobody reading it, the child
        // would block on writing and WaitForExit would never return.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        // The captured output is shown on failure alone; Result waits for the rest of each stream.
        if (process.ExitCode != 0)
            throw new PackException($"dotnet publish for {platform} failed ({process.ExitCode}):\n{stdout.Result}{stderr.Result}");
    }

    // What a player's copy does not need.
    private static void Trim(string folder, string platform)
    {
        // Searches the top level of the folder, so files under data/ are left alone whatever their
        // extension.
        foreach (var pdb in Directory.EnumerateFiles(folder, "*.pdb"))
            File.Delete(pdb);
        // The call shim is built for the build machine's system only; elsewhere the host's Lua
        // trampoline stands in for it.
        if (!platform.StartsWith("linux", StringComparison.Ordinal))
            foreach (var so in Directory.EnumerateFiles(folder, "*.so"))
                File.Delete(so);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them; this also carries over empty
        // ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    private static void WriteZip(string folder, string archive)
    {
        // CreateFromDirectory throws when the archive already exists, while File.Delete does
        // nothing when it does not.
        File.Delete(archive);
        ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: false);
    }

    private static void WriteTarGz(string folder, string archive)
    {
        // Replaces an archive from an earlier run. The two usings close in reverse order, so gzip
        // writes its last block before the file under it is closed.
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        // The file modes travel with the entries, so the executable stays executable when unpacked.
        TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: false);
    }
}
