/*
 * Turns a command line into one of six jobs and its outcome into an exit code. Run looks the first
 * argument up in Known, Options turns the rest into name and value pairs, and a switch hands those
 * to a private method, which reads them through Need, IntOpt or Port and leaves the main work to
 * ContentBuilder, Publisher, ContentSignature, DevServer or Release. Bad options and values travel
 * back as a PackException, whose message Run prints. WriteAtomically is shared with Publisher, so
 * changing it also changes how server trees are written.
 */
using Ardent.Engine;

namespace Ardent.Pack;

/// <summary>The command line: build, publish, sign, keygen, serve.</summary>
public static class PackCommand
{
    /// <summary>The server tree's version files are named this, then "_" and the resource version.</summary>
    public static string VersionFilePrefix => ContentNames.FileName(ContentBuilder.VersionPath) + "_";

    /// <summary>
    /// Spelled out by hand beside Known and the switch in Run: a new command or option has to be
    /// entered in all three places to be accepted, dispatched and documented.
    /// </summary>
    public static readonly string Usage = $"""
        usage: ardent-pack <command> [options]
          build    --content DIR --out DIR [--data DIR] [--server DIR] [--variant-key KEY] [--script-key KEY] [--res-version N]
                   writes DIR/data (read-only data folder) and DIR/server (files as name_md5, version as name_resversion)
          publish  --content DIR --server DIR [--res-version N] [--script-key KEY] [--sign-key PRIVATE.pem]
                   adds a resource version to a server tree, keeping earlier revisions; with a key,
                   also writes its version file's signature
          sign     --file SERVER/{VersionFilePrefix}N --key PRIVATE.pem [--out FILE.sig]
                   signs the version file of resource version N in a server tree (the private key from keygen)
          keygen   --private FILE.pem --public FILE.pem
          serve    --root DIR [--port N] [--latency MS] [--fail-status CODE] [--fail-first N] [--fail-match TEXT]
                   [--drop-after BYTES] [--rate BYTES_PER_SECOND] [--config FILE]
          release  --settings RELEASE.json --out DIR [--repository DIR]
                   builds the game for players: per platform a self-contained client with the
                   content and production settings, archived into DIR, and DIR/server, the first
                   server tree to put on the resource origin
        """;

    // The options each command takes; anything else is a mistake worth telling.
    private static readonly Dictionary<string, string[]> Known = new(StringComparer.Ordinal)
    {
        ["build"] = ["content", "out", "data", "server", "variant-key", "script-key", "res-version"],
        ["publish"] = ["content", "server", "res-version", "script-key", "sign-key"],
        ["sign"] = ["file", "key", "out"],
        ["keygen"] = ["private", "public"],
        ["serve"] = ["root", "port", "latency", "fail-status", "fail-first", "fail-match", "drop-after", "rate", "config"],
        ["release"] = ["settings", "out", "repository"],
    };

    /// <summary>
    /// Returns 0 for success, 2 when the command or its option syntax is wrong, and 1 when the
    /// command itself fails. A missing required option counts as the latter, because Need runs
    /// inside the command: "build --foo x" gives 2, "build" alone gives 1.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Asking for help succeeds, while an empty command line prints the same text but returns
        // 2, so a script that forgot its arguments notices.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        // The lookup is ordinal, so "Build" is not "build".
        if (!Known.TryGetValue(args[0], out var known))
        {
            error.WriteLine($"ardent-pack: unknown command '{args[0]}'.");
            error.WriteLine(Usage);
            return 2;
        }
        Dictionary<string, string> opts;
        // Parsed in a try of its own, before any command starts, so that a syntax mistake returns
        // 2 and has touched no file.
        try { opts = Options(args[1..], args[0], known); }
        catch (PackException ex)
        {
            error.WriteLine("ardent-pack: " + ex.Message);
            return 2;
        }
        try
        {
            switch (args[0])
            {
                case "build": return Build(opts, output);
                case "publish": return Publish(opts, output);
                case "sign": return Sign(opts, output, error);
                case "keygen": return KeyGen(opts, output);
                case "serve": return Serve(opts, output);
                case "release": return MakeRelease(opts, output, error);
                // Reached only when Known has gained a command that this switch lacks. None of the
                // handlers below catches this exception type, so the slip surfaces loudly instead
                // of as an ordinary failure.
                default: throw new InvalidOperationException("a known command without a case: " + args[0]);
            }
        }
        catch (PackException ex)
        {
            error.WriteLine("ardent-pack: " + ex.Message);
            return 1;
        }
        catch (ContentException ex)
        {
            error.WriteLine("ardent-pack: " + ex.Message);
            return 1;
        }
        catch (IOException ex)
        {
            error.WriteLine("ardent-pack: " + ex.Message);
            return 1;
        }
        catch (UnauthorizedAccessException ex)
        {
            // UnauthorizedAccessException does not derive from IOException, so without this
            // handler a denied file would escape Run.
            error.WriteLine("ardent-pack: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Reads strict pairs: ["--port", "8080"] becomes port = 8080, with the dashes removed. There
    /// are no switches without a value, and the word after an option is taken as it stands, even
    /// when it begins with dashes.
    /// </summary>
    private static Dictionary<string, string> Options(string[] args, string command, string[] known)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
                throw new PackException($"unexpected argument '{args[i]}'.");
            var name = args[i][2..];
            if (!known.Contains(name))
                throw new PackException($"{command} has no option {args[i]} (it takes {string.Join(", ", known.Select(k => "--" + k))}).");
            // Has to come before the next line, which reads the following argument without a check
            // of its own.
            if (i + 1 >= args.Length) throw new PackException($"option {args[i]} needs a value.");
            // The increment steps over the value, so the loop goes on at the next option; by the
            // time the message is built, i points at the value and i - 1 at the option's name.
            if (!d.TryAdd(name, args[++i])) throw new PackException($"option {args[i - 1]} is given twice.");
        }
        return d;
    }

    private static string Need(Dictionary<string, string> o, string name) =>
        o.TryGetValue(name, out var v) ? v : throw new PackException($"--{name} is required.\n{Usage}");

    /// <summary>
    /// Null means the option was not given, which callers keep apart from 0. A negative number, a
    /// fraction or a number too large for an int ends in the same exception: "-1", "1.5" and
    /// "3000000000" are all refused.
    /// </summary>
    private static int? IntOpt(Dictionary<string, string> o, string name) =>
        !o.TryGetValue(name, out var v) ? null
        : int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) && i >= 0 ? i
        : throw new PackException($"--{name} needs a whole number, not '{v}'.");

    /// <summary>
    /// An absent option gives 0, the same as an explicit "--port 0". IntOpt has already refused
    /// negative numbers, so only the upper bound is left to test.
    /// </summary>
    private static int Port(Dictionary<string, string> o) =>
        IntOpt(o, "port") is not int port ? 0
        : port <= 65535 ? port
        : throw new PackException($"--port takes a port number from 0 to 65535, not {port}.");

    /// <summary>
    /// Writes a data folder and, when a place for it is known, a server tree. "--out dist" gives
    /// dist/data and dist/server; --data and --server each replace their half.
    /// </summary>
    private static int Build(Dictionary<string, string> o, TextWriter output)
    {
        var content = Need(o, "content");
        string? outDir = o.GetValueOrDefault("out");
        var data = o.GetValueOrDefault("data") ?? (outDir is null ? throw new PackException("--out (or --data) is required.") : Path.Combine(outDir, "data"));
        // With --data alone this stays null, the builder gets no server folder and the summary
        // leaves it out.
        var server = o.GetValueOrDefault("server") ?? (outDir is null ? null : Path.Combine(outDir, "server"));
        var result = ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = content,
            DataFolder = data,
            ServerFolder = server,
            VariantKey = o.GetValueOrDefault("variant-key") ?? "",
            ScriptKey = o.GetValueOrDefault("script-key"),
            ResVersion = IntOpt(o, "res-version"),
        });
        foreach (var line in result.ModelSummaries)
            output.WriteLine("imported " + line);
        output.WriteLine($"built resource version {result.ResVersion}: {result.Entries.Count} files into {Path.GetFullPath(data)}" + (server is null ? "" : $" and {Path.GetFullPath(server)}"));
        return 0;
    }

    /// <summary>
    /// Publishes first and signs second, since Publisher.Sign reads the version file that
    /// publishing puts into the tree.
    /// </summary>
    private static int Publish(Dictionary<string, string> o, TextWriter output)
    {
        var signKey = o.GetValueOrDefault("sign-key");
        // Checked before anything is published, so a mistyped key path stops the command while the
        // server tree is still unchanged.
        if (signKey is not null && !File.Exists(signKey)) throw new PackException($"the key file '{signKey}' does not exist.");
        var r = Publisher.Publish(Need(o, "content"), Need(o, "server"), IntOpt(o, "res-version"), o.GetValueOrDefault("script-key"));
        output.WriteLine($"published resource version {r.ResVersion}: {r.Added} new files, {r.Kept} kept");
        if (signKey is not null)
        {
            // Uses the number from the result, not the option: without --res-version the publisher
            // picks it, for example 8 when 7 is the newest. Passing the null option on would sign
            // all published versions.
            Publisher.Sign(Need(o, "server"), File.ReadAllText(signKey), r.ResVersion);
            output.WriteLine($"signed resource version {r.ResVersion}");
        }
        return 0;
    }

    /// <summary>
    /// Signs one file given by its path, whereas Publisher.Sign finds version files by number. Both
    /// write the signature as ASCII text with a newline at the end, so keep the two in step.
    /// </summary>
    private static int Sign(Dictionary<string, string> o, TextWriter output, TextWriter error)
    {
        var file = Need(o, "file");
        var key = Need(o, "key");
        if (!File.Exists(file))
            throw new PackException($"'{file}' does not exist; sign a server tree's version file, {VersionFilePrefix}N for resource version N.");
        if (!File.Exists(key)) throw new PackException($"the key file '{key}' does not exist.");
        var pem = File.ReadAllText(key);
        // Tested by the PEM header, to explain a swapped key pair before the signing code is
        // handed a key it can't use.
        if (pem.Contains("-----BEGIN PUBLIC KEY-----", StringComparison.Ordinal))
            throw new PackException($"'{key}' is a public key; sign with the private key that keygen wrote beside it (--private).");
        // Only a warning: the signature is still written and the exit code stays 0.
        if (!Path.GetFileName(file).StartsWith(VersionFilePrefix, StringComparison.Ordinal))
            error.WriteLine($"ardent-pack: warning: '{Path.GetFileName(file)}' is not named like a version file ({VersionFilePrefix}N); the client checks only those.");
        // Covers the exact bytes on disk, so even a changed line ending in the file afterwards
        // calls for a new signature.
        var sig = ContentSignature.Sign(File.ReadAllBytes(file), pem);
        var outFile = o.GetValueOrDefault("out") ?? file + ContentSignature.Extension;
        WriteAtomically(outFile, System.Text.Encoding.ASCII.GetBytes(sig + "\n"));
        output.WriteLine($"signed {file} -> {outFile}");
        return 0;
    }

    private static int KeyGen(Dictionary<string, string> o, TextWriter output)
    {
        var priv = Need(o, "private");
        var pub = Need(o, "public");
        var (p, q) = ContentSignature.CreateKeys();
        WriteAtomically(priv, System.Text.Encoding.ASCII.GetBytes(p));
        // SetUnixFileMode is not supported on Windows and would throw there; elsewhere the file is
        // left readable and writable by its owner only.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(priv, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        WriteAtomically(pub, System.Text.Encoding.ASCII.GetBytes(q));
        output.WriteLine($"wrote {priv} (keep it private) and {pub}");
        return 0;
    }

    /// <summary>
    /// Blocks until Ctrl+C. Latency falls back to 0, while the other numeric limits stay null when
    /// not given, so the server can tell "not set" from 0.
    /// </summary>
    private static int Serve(Dictionary<string, string> o, TextWriter output)
    {
        var options = new DevServerOptions
        {
            Root = Need(o, "root"),
            Port = Port(o),
            LatencyMs = IntOpt(o, "latency") ?? 0,
            FailStatus = IntOpt(o, "fail-status"),
            FailFirst = IntOpt(o, "fail-first"),
            FailMatch = o.GetValueOrDefault("fail-match"),
            DropAfterBytes = IntOpt(o, "drop-after"),
            BytesPerSecond = IntOpt(o, "rate"),
            ConfigFile = o.GetValueOrDefault("config"),
        };
        using var server = new DevServer(options);
        server.Start();
        output.WriteLine($"serving {Path.GetFullPath(options.Root)} on {server.BaseAddress} (Ctrl+C stops)");
        using var stop = new ManualResetEventSlim();
        // Cancelling the event keeps the runtime from ending the process, so that Wait returns,
        // the server is disposed and the exit code is 0.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        stop.Wait();
        return 0;
    }

    private static int MakeRelease(Dictionary<string, string> o, TextWriter output, TextWriter error)
    {
        var settings = ReleaseSettings.Load(Need(o, "settings"));
        // An explicit --repository wins; otherwise the search climbs from the settings file's
        // folder and then from the current one, so settings kept outside the repository still work
        // when the tool is run inside it.
        var repository = o.GetValueOrDefault("repository") ?? FindRepository(Path.GetDirectoryName(Path.GetFullPath(Need(o, "settings")))!)
            ?? FindRepository(Environment.CurrentDirectory)
            ?? throw new PackException("no Ardent.sln above the settings file or the current folder; give --repository.");
        var result = Release.Build(settings, repository, Need(o, "out"), output, error);
        output.WriteLine($"released {settings.Name} {settings.Version}: {result.Archives.Count} archives; put {result.ServerTree} on the resource origin");
        return 0;
    }

    /// <summary>
    /// Tests the starting folder itself, then its parents up to the root; the nearest match wins
    /// and null means there was none.
    /// </summary>
    private static string? FindRepository(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        return null;
    }

    /// <summary>
    /// Replaces or creates a file so that readers meet either the old content or the complete new
    /// one. Missing folders are created, and an existing file is overwritten without asking.
    /// </summary>
    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits in the target's own folder, which keeps the final move a rename
        // within one volume; the random suffix keeps parallel writers apart.
        var tmp = full + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, full, true);
    }
}
