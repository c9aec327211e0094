using Ardent.Engine;

namespace Ardent.Pack;

/// <summary>The command line: build, publish, sign, keygen, serve.</summary>
public static class PackCommand
{
    public const string Usage = """
        usage: ardent-pack <command> [options]
          build    --content DIR --out DIR [--data DIR] [--server DIR] [--variant-key KEY] [--script-key KEY] [--res-version N]
                   writes DIR/data (read-only data folder) and DIR/server (files as name_md5, version as name_resversion)
          publish  --content DIR --server DIR [--res-version N] [--script-key KEY] [--sign-key PRIVATE.pem]
                   adds a resource version to a server tree, keeping earlier revisions; with a key,
                   also writes its version file's signature
          sign     --file VERSIONFILE --key PRIVATE.pem [--out FILE.sig]
          keygen   --private FILE.pem --public FILE.pem
          serve    --root DIR [--port N] [--latency MS] [--fail-status CODE] [--fail-first N] [--fail-match TEXT]
                   [--drop-after BYTES] [--rate BYTES_PER_SECOND] [--config FILE]
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        Dictionary<string, string> opts;
        try { opts = Options(args[1..]); }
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
                case "sign": return Sign(opts, output);
                case "keygen": return KeyGen(opts, output);
                case "serve": return Serve(opts, output);
                default:
                    error.WriteLine($"ardent-pack: unknown command '{args[0]}'.");
                    error.WriteLine(Usage);
                    return 2;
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
            error.WriteLine("ardent-pack: " + ex.Message);
            return 1;
        }
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
                throw new PackException($"unexpected argument '{args[i]}'.");
            if (i + 1 >= args.Length) throw new PackException($"option {args[i]} needs a value.");
            d[args[i][2..]] = args[++i];
        }
        return d;
    }

    private static string Need(Dictionary<string, string> o, string name) =>
        o.TryGetValue(name, out var v) ? v : throw new PackException($"--{name} is required.\n{Usage}");

    private static int? IntOpt(Dictionary<string, string> o, string name) =>
        !o.TryGetValue(name, out var v) ? null
        : int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) && i >= 0 ? i
        : throw new PackException($"--{name} needs a whole number, not '{v}'.");

    private static int Build(Dictionary<string, string> o, TextWriter output)
    {
        var content = Need(o, "content");
        string? outDir = o.GetValueOrDefault("out");
        var data = o.GetValueOrDefault("data") ?? (outDir is null ? throw new PackException("--out (or --data) is required.") : Path.Combine(outDir, "data"));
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
        output.WriteLine($"built resource version {result.ResVersion}: {result.Entries.Count} files into {Path.GetFullPath(data)}" + (server is null ? "" : $" and {Path.GetFullPath(server)}"));
        return 0;
    }

    private static int Publish(Dictionary<string, string> o, TextWriter output)
    {
        var signKey = o.GetValueOrDefault("sign-key");
        if (signKey is not null && !File.Exists(signKey)) throw new PackException($"the key file '{signKey}' does not exist.");
        var r = Publisher.Publish(Need(o, "content"), Need(o, "server"), IntOpt(o, "res-version"), o.GetValueOrDefault("script-key"));
        output.WriteLine($"published resource version {r.ResVersion}: {r.Added} new files, {r.Kept} kept");
        if (signKey is not null)
        {
            Publisher.Sign(Need(o, "server"), File.ReadAllText(signKey), r.ResVersion);
            output.WriteLine($"signed resource version {r.ResVersion}");
        }
        return 0;
    }

    private static int Sign(Dictionary<string, string> o, TextWriter output)
    {
        var file = Need(o, "file");
        var key = Need(o, "key");
        if (!File.Exists(file)) throw new PackException($"'{file}' does not exist.");
        if (!File.Exists(key)) throw new PackException($"the key file '{key}' does not exist.");
        var sig = ContentSignature.Sign(File.ReadAllBytes(file), File.ReadAllText(key));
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
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(priv, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        WriteAtomically(pub, System.Text.Encoding.ASCII.GetBytes(q));
        output.WriteLine($"wrote {priv} (keep it private) and {pub}");
        return 0;
    }

    private static int Serve(Dictionary<string, string> o, TextWriter output)
    {
        var options = new DevServerOptions
        {
            Root = Need(o, "root"),
            Port = IntOpt(o, "port") ?? 0,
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
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        stop.Wait();
        return 0;
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, full, true);
    }
}
