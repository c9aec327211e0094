/*
 * Packs a content folder into bundle files, a manifest, version files and launcher files. Build
 * reads the settings, lets CollectAll import the files each bundle's rules match, check shaders
 * and work out dependencies, then turns each bundle into bytes and writes them under hashed names.
 * Output goes to Staging folders that take their target's place on commit, after the writing is
 * done. BuildBundles runs the same collection for repeated partial builds, with an ImportCache
 * that skips unchanged files. Problems found in the content are raised as PackException, usually
 * naming the file or the settings line.
 */
using System.Text;
using System.Text.RegularExpressions;
using Ardent.Engine;

namespace Ardent.Pack;

public sealed class BuildOptions
{
    public required string ContentFolder { get; init; }

    /// <summary>Receives the read-only data folder; replaced whole.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Receives the server tree of this build (name_md5 files); replaced whole. Null skips it.</summary>
    public string? ServerFolder { get; init; }

    /// <summary>A variant key: the package then holds variant copies.</summary>
    public string VariantKey { get; init; } = "";

    /// <summary>
    /// Handed to the settings to resolve, and only when at least one bundle is marked as holding
    /// scripts.
    /// </summary>
    public string? ScriptKey { get; init; }

    /// <summary>
    /// Null takes the version from the settings file.
    /// </summary>
    public int? ResVersion { get; init; }
}

/// <summary>One line of a version file.</summary>
public sealed record VersionEntry(string LogicalPath, string Name, string Md5, int Size, bool Local);

/// <summary>
/// Entries follow the order of the files: bundles as described, then the manifest. The two version
/// files list the same entries and differ only when a variant key is set, which adds a column to
/// the package's copy.
/// </summary>
public sealed class BuildResult
{
    public int ResVersion { get; init; }
    public List<VersionEntry> Entries { get; } = new();
    public required string VersionFileName { get; init; }
    public required byte[] ServerVersionFile { get; init; }
    public required byte[] PackageVersionFile { get; init; }
    /// <summary>One line per imported model: what it gave.</summary>
    public List<string> ModelSummaries { get; } = new();
}

/// <summary>
/// Turns content/ into the read-only data folder and a server tree. Everything is written to a
/// staging folder first and moved into place only when the whole build succeeded.
/// </summary>
public static class ContentBuilder
{
    /// <summary>
    /// The order matters: LauncherPicture draws a missing picture by its index here, 0 as the
    /// gradient and 1 and 2 as the logos.
    /// </summary>
    public static readonly string[] LauncherPictures = ["Loading1.png", "HotFixLogo.png", "HotFixChannelLogo.png"];
    public const string VersionPath = "Version";

    /// <summary>
    /// File is the path relative to the content folder with forward slashes. Error messages show
    /// it, and ImportCache uses the same form as its key.
    /// </summary>
    private sealed record SourceAsset(string Name, AssetKind Kind, byte[] Payload, string File);

    /// <summary>
    /// Filled in two passes: Collect adds the assets, then ResolveDependencies adds the
    /// dependencies. Write needs both done. Names are compared ordinally, so names differing only
    /// in letter case are two assets.
    /// </summary>
    private sealed class BundleBuild(BundleDefinition def)
    {
        public BundleDefinition Def { get; } = def;
        public List<SourceAsset> Assets { get; } = new();
        public List<string> Dependencies { get; } = new();
        private readonly HashSet<string> _names = new(StringComparer.Ordinal);

        /// <summary>Adds an asset; false when the bundle already has one of that name.</summary>
        public bool Add(SourceAsset a)
        {
            if (!_names.Add(a.Name))
                return false;
            Assets.Add(a);
            return true;
        }

        public bool Has(string name) => _names.Contains(name);
    }

    public static BuildResult Build(BuildOptions o)
    {
        var content = Path.GetFullPath(o.ContentFolder);
        if (!Directory.Exists(content))
            throw new PackException($"The content folder '{content}' does not exist.");
        var settings = PackSettings.Read(content);
        int resVersion = o.ResVersion ?? settings.ResVersion;
        // A build without script bundles never asks for a key, so it needs none. Write relies on
        // the key being set here whenever a bundle has Scripts.
        string? scriptKey = settings.Bundles.Any(b => b.Scripts) ? settings.ResolveScriptKey(o.ScriptKey) : null;

        var summaries = new List<string>();
        var bundles = CollectAll(content, settings, summaries, cache: null);

        // Logical path -> ordinary file bytes, in a fixed order: the bundles as described, then the manifest.
        var files = new List<(string Path, byte[] Bytes, bool Local)>();
        // Paths and dependencies are lower-cased to agree with what Write puts inside each bundle.
        // The version entries keep the path as described.
        var manifest = new BundleManifest(bundles.Select(b => new KeyValuePair<string, string[]>(b.Def.Path.ToLowerInvariant(), b.Dependencies.Select(d => d.ToLowerInvariant()).ToArray())));
        foreach (var b in bundles)
            files.Add((b.Def.Path, Write(b, scriptKey), b.Def.Local));
        // The manifest travels as a bundle of its own, built last because it lists the
        // dependencies of the others, and is marked local.
        var mw = new BundleWriter(BundleManifest.BundlePath);
        mw.Add(BundleManifest.AssetName, AssetKind.BundleManifest, manifest.Serialize());
        files.Add((BundleManifest.BundlePath, mw.ToArray(), true));

        // Runs before any folder is created, so a name clash stops the build with nothing written.
        CheckNames(files.Select(f => (f.Path, $"bundle '{f.Path}'")).Append((VersionPath, "the version file")), o.VariantKey);

        // Hash and size describe the bytes after scrambling but before any variant prefix. With a
        // 3-character variant key, a bundle listed as 100 bytes takes 103 in the data folder.
        var entries = files.Select(f => new VersionEntry(f.Path, ContentNames.FileName(f.Path), ContentNames.Md5Hex(f.Bytes), f.Bytes.Length, f.Local)).ToList();
        var serverVersion = VersionText(resVersion, entries, variant: false);
        var packageVersion = VersionText(resVersion, entries, variant: o.VariantKey.Length > 0);
        var result = new BuildResult
        {
            ResVersion = resVersion,
            VersionFileName = ContentNames.FileName(VersionPath),
            ServerVersionFile = serverVersion,
            PackageVersionFile = packageVersion,
        };
        result.Entries.AddRange(entries);
        result.ModelSummaries.AddRange(summaries);

        using var data = Staging.For(o.DataFolder);
        WriteData(data.Path, content, settings, files, packageVersion, o.VariantKey);
        Staging? server = null;
        try
        {
            if (o.ServerFolder is not null)
            {
                // The server tree always gets the plain copies, whatever the variant key. Bundles
                // carry their hash in the name, while the version file carries the version number,
                // so version 7 ends in "_7".
                server = Staging.For(o.ServerFolder);
                foreach (var e in result.Entries)
                    File.WriteAllBytes(Path.Combine(server.Path, e.Name + "_" + e.Md5), files.First(f => f.Path == e.LogicalPath).Bytes);
                File.WriteAllBytes(Path.Combine(server.Path, result.VersionFileName + "_" + resVersion), serverVersion);
            }
            // Both trees are complete before the first move, so a write that fails earlier leaves
            // both targets as they were.
            data.Commit();
            server?.Commit();
        }
        finally
        {
            // After a commit this does nothing; after a failure it removes the half-written server
            // folder, as the using does for the data folder.
            server?.Dispose();
        }
        return result;
    }

    // Every bundle described, its assets imported (through the cache when given), checked and its dependencies found.
    private static List<BundleBuild> CollectAll(string content, PackSettings settings, List<string> summaries, ImportCache? cache)
    {
        var bundles = settings.Bundles.Select(d => new BundleBuild(d)).ToList();
        // Shared by all bundles, so one file can be taken by one rule only across the whole
        // settings file.
        var claimed = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each pass finishes for every bundle before the next begins: shaders need their bundle's
        // text assets, and a reference may point to a bundle described later.
        foreach (var b in bundles) Collect(content, b, claimed, summaries, cache);
        foreach (var b in bundles) CheckShaders(b);
        ResolveDependencies(bundles);
        return bundles;
    }

    private static byte[] Write(BundleBuild b, string? scriptKey)
    {
        var w = new BundleWriter(b.Def.Path.ToLowerInvariant()) { IsSceneBundle = b.Def.Scene };
        w.Dependencies.AddRange(b.Dependencies.Select(d => d.ToLowerInvariant()));
        foreach (var a in b.Assets)
        {
            // Textures and audio clips are stored uncompressed, other kinds compressed. A refusal
            // from the writer is raised again with the source file's name, which the writer is not
            // given.
            try { w.Add(a.Name, a.Kind, a.Payload, compress: a.Kind is not (AssetKind.Texture or AssetKind.AudioClip)); }
            catch (ContentException ex) { throw new PackException($"{a.File}: {ex.Message}"); }
        }
        var bytes = w.ToArray();
        return b.Def.Scripts ? Scramble(bytes, scriptKey!) : bytes;
    }

    /// <summary>
    /// The bundles <paramref name="bundlePaths"/> built from the content as it is now, as plain
    /// (unscrambled) bundle bytes by bundle path, the same bytes <see cref="Build"/> would put in
    /// them; files unchanged since <paramref name="cache"/> last saw them are not imported again.
    /// The whole content is checked as a build checks it: a file that does not import throws
    /// <see cref="PackException"/> naming it.
    /// </summary>
    public static Dictionary<string, byte[]> BuildBundles(string contentFolder, IEnumerable<string> bundlePaths, ImportCache cache)
    {
        var content = Path.GetFullPath(contentFolder);
        var settings = PackSettings.Read(content);
        // Compared without letter case. A path that no bundle has adds nothing to the result and
        // raises no error.
        var wanted = new HashSet<string>(bundlePaths, StringComparer.OrdinalIgnoreCase);
        // Everything is collected even when one bundle is wanted, because double claims and
        // references between bundles can only be judged over the whole content.
        var bundles = CollectAll(content, settings, new List<string>(), cache);
        // Reached only when collection succeeded, so a build that fails on a broken file keeps
        // what the cache holds for the others.
        cache.Forget(bundles.SelectMany(b => b.Assets).Select(a => a.File));
        return bundles.Where(b => wanted.Contains(b.Def.Path))
            .ToDictionary(b => b.Def.Path.ToLowerInvariant(), b => Write(b, scriptKey: null), StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The bundles whose rules take the file <paramref name="relativePath"/> ("assets/ui/hud/WorldHud.template").</summary>
    public static IReadOnlyList<string> BundlesOf(string contentFolder, string relativePath)
    {
        var content = Path.GetFullPath(contentFolder);
        var settings = PackSettings.Read(content);
        relativePath = relativePath.Replace('\\', '/');
        var found = new List<string>();
        // The rules are run against the disk, so a deleted file belongs to no bundle. The
        // comparison respects letter case, and one matching rule is enough to list a bundle once.
        foreach (var d in settings.Bundles)
            foreach (var rule in d.Rules)
                if (Glob(content, rule.Glob).Any(m => Path.GetRelativePath(content, m.File).Replace('\\', '/') == relativePath))
                {
                    found.Add(d.Path);
                    break;
                }
        return found;
    }

    private static void Collect(string content, BundleBuild b, Dictionary<string, string> claimed, List<string> summaries, ImportCache? cache)
    {
        foreach (var rule in b.Def.Rules)
        {
            var matches = Glob(content, rule.Glob);
            // An empty match is an error rather than an empty bundle, so a mistyped or outdated
            // rule shows itself.
            if (matches.Count == 0)
                throw new PackException($"{PackSettings.FileName}:{rule.Line}: '{rule.Glob}' matches no file.");
            foreach (var (file, relToBase) in matches)
            {
                var rel = Path.GetRelativePath(content, file).Replace('\\', '/');
                // This also catches two rules of the same bundle that overlap, in which case both
                // names in the message are equal.
                if (claimed.TryGetValue(rel, out var other))
                    throw new PackException($"{rel} is claimed by bundle '{other}' and by bundle '{b.Def.Path}'.");
                claimed[rel] = b.Def.Path;
                var name = AssetName(rule.NamePattern, relToBase);
                // The file is keyed by its relative path, and the asset name is part of what the
                // cache compares, so a changed name pattern causes a fresh import.
                var imported = cache is null ? Import(file, rel, name) : cache.Get(file, rel, name, () => Import(file, rel, name));
                foreach (var a in imported.Assets)
                {
                    // One model gives several assets, so a clash can come from a secondary output
                    // as well as from the rule's own name.
                    if (!b.Add(new SourceAsset(a.Name, a.Kind, a.Payload, rel)))
                        throw new PackException($"{rel}: bundle '{b.Def.Path}' already has an asset named '{a.Name}'.");
                }
                if (imported.Summary is { } summary)
                    summaries.Add($"{rel}: {summary}");
            }
        }
    }

    // The assets one file gives: a model several (its template under the rule's name, the rest beside
    // it, with a line saying what it gave), any other file one.
    private static ImportedFile Import(string file, string rel, string name)
    {
        if (GltfImporter.Handles(file))
        {
            var outputs = GltfImporter.Import(name, file, rel, out var summary);
            return new ImportedFile(outputs.Select(o => (o.Name, o.Kind, o.Payload)).ToList(), summary);
        }
        // The kind comes from the extension alone. An unknown one stops the build instead of being
        // skipped, so a broad glob must not take in stray files.
        var kind = AssetCodec.KindOfFile(file)
            ?? throw new PackException($"{rel}: unknown asset type '{Path.GetExtension(file)}' (known: {string.Join(" ", AssetCodec.KnownExtensions.Append(".gltf").Append(".glb").Order(StringComparer.Ordinal))}).");
        byte[] payload;
        // The codec may already start its message with the path; the test avoids printing it
        // twice.
        try { payload = AssetCodec.Import(kind, name, File.ReadAllBytes(file), rel); }
        catch (ContentException ex) { throw new PackException(ex.Message.StartsWith(rel, StringComparison.Ordinal) ? ex.Message : $"{rel}: {ex.Message}"); }
        return new ImportedFile([(name, kind, payload)], null);
    }

    /// <summary>
    /// Every shader of a bundle must parse with its includes found among the bundle's own text
    /// assets (or the engine's snippets), and live in a file named after the shader it declares.
    /// </summary>
    private static void CheckShaders(BundleBuild b)
    {
        var shaders = b.Assets.Where(a => a.Kind == AssetKind.ShaderAsset).ToList();
        if (shaders.Count == 0) return;
        // Building the dictionary cannot meet a duplicate name, because BundleBuild.Add has
        // refused those. An include found here must be in the same bundle; the lookup gives null
        // for a name it lacks.
        var texts = b.Assets.Where(a => a.Kind == AssetKind.Text).ToDictionary(a => a.Name, a => Encoding.UTF8.GetString(a.Payload), StringComparer.Ordinal);
        var declared = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in shaders)
        {
            var text = Encoding.UTF8.GetString(a.Payload);
            Ardent.Engine.Rendering.Shader shader;
            try { shader = Ardent.Engine.Rendering.Shader.Parse(text, a.File, n => texts.GetValueOrDefault(n)); }
            catch (Ardent.Engine.Rendering.ShaderParseException ex) { throw new PackException(ex.Message); }
            // A shader named "Effects/Glow" must sit in a file ending in "/Effects/Glow.shader",
            // letter case included.
            if (!a.File.EndsWith("/" + shader.Name + ".shader", StringComparison.Ordinal))
                throw new PackException($"{a.File}: declares shader \"{shader.Name}\"; its file must be named after it ({shader.Name}.shader under the shader folder).");
            // Uniqueness is checked within one bundle; the dictionary starts empty for the next.
            if (declared.TryGetValue(shader.Name, out var other))
                throw new PackException($"{a.File}: shader \"{shader.Name}\" is already declared by {other}.");
            declared[shader.Name] = a.File;
        }
    }

    /// <summary>
    /// For "hud/WorldHud.template", {path} gives "hud/WorldHud", {name} gives "WorldHud" and {file}
    /// gives "WorldHud.template". Only the last extension is cut, and a pattern without
    /// placeholders gives every match the same name.
    /// </summary>
    private static string AssetName(string pattern, string relToBase)
    {
        var file = Path.GetFileName(relToBase);
        var noExt = relToBase[..^Path.GetExtension(relToBase).Length];
        return pattern.Replace("{path}", noExt).Replace("{name}", Path.GetFileNameWithoutExtension(file)).Replace("{file}", file);
    }

    /// <summary>Files under the content folder matching a glob (* within a folder, ** across folders, {a,b} either word), in ordinal order.</summary>
    internal static List<(string File, string RelativeToBase)> Glob(string content, string glob)
    {
        // The leading slash has to go, since Path.Combine drops the content folder when a later
        // part is rooted.
        glob = glob.Replace('\\', '/').TrimStart('/');
        if (glob.Split('/').Any(s => s == ".."))
            throw new PackException($"'{glob}' leaves the content folder.");
        var parts = glob.Split('/');
        int fixedCount = 0;
        while (fixedCount < parts.Length - 1 && parts[fixedCount].IndexOfAny(['*', '?', '{']) < 0) fixedCount++;
        var baseDir = Path.Combine([content, .. parts[..fixedCount]]);
        var pattern = string.Join('/', parts[fixedCount..]);
        var result = new List<(string, string)>();
        // A missing folder counts as no match; Collect then reports the rule that asked for it.
        if (!Directory.Exists(baseDir)) return result;
        var regex = new Regex("^" + GlobRegex(pattern) + "$", RegexOptions.CultureInvariant);
        var all = Directory.GetFiles(baseDir, "*", SearchOption.AllDirectories);
        // The file system promises no order. Sorting fixes the order of assets in a bundle, and
        // with it the bundle's bytes and hash.
        Array.Sort(all, StringComparer.Ordinal);
        foreach (var f in all)
        {
            var rel = Path.GetRelativePath(baseDir, f).Replace('\\', '/');
            if (regex.IsMatch(rel)) result.Add((f, rel));
        }
        return result;
    }

    /// <summary>
    /// Translates one glob character at a time, escaping whatever is not a wildcard. A "{" with no
    /// closing brace is taken literally, and so are wildcards inside braces, because each word is
    /// escaped whole.
    /// </summary>
    private static string GlobRegex(string pattern)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (c == '*' && i + 1 < pattern.Length && pattern[i + 1] == '*')
            {
                i++;
                if (i + 1 < pattern.Length && pattern[i + 1] == '/') { i++; sb.Append("(?:.*/)?"); }
                else sb.Append(".*");
            }
            else if (c == '*') sb.Append("[^/]*");
            else if (c == '?') sb.Append("[^/]");
            else if (c == '{' && pattern.IndexOf('}', i) is int close and > 0)
            {
                // {glb,gltf}: one of the words.
                sb.Append("(?:").Append(string.Join('|', pattern[(i + 1)..close].Split(',').Select(Regex.Escape))).Append(')');
                // Stops on the closing brace; the loop's own increment steps past it.
                i = close;
            }
            else sb.Append(Regex.Escape(c.ToString()));
        }
        return sb.ToString();
    }

    private static void ResolveDependencies(List<BundleBuild> bundles)
    {
        // Must come before the dictionary below, which would otherwise fail on the repeated key
        // with a less helpful error.
        var dup = bundles.GroupBy(b => b.Def.Path.ToLowerInvariant()).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null)
            throw new PackException($"Bundle '{dup.Key}' is described twice (paths are compared without letter case, as their file names are).");
        var byPath = bundles.ToDictionary(b => b.Def.Path.ToLowerInvariant());
        foreach (var b in bundles)
        {
            // Dependencies written in the settings come first, then those found from references in
            // asset order. They are recorded with the spelling of the bundle's own description.
            foreach (var d in b.Def.Depends)
            {
                if (!byPath.ContainsKey(d.ToLowerInvariant()))
                    throw new PackException($"{PackSettings.FileName}:{b.Def.Line}: bundle '{b.Def.Path}' depends on '{d}', which is not described.");
                Add(b, byPath[d.ToLowerInvariant()].Def.Path);
            }
            foreach (var a in b.Assets)
            {
                IEnumerable<string> refs;
                // ToList runs the whole enumeration inside the try, so an error raised while
                // references are being read is caught here too.
                try { refs = AssetCodec.References(a.Kind, a.Payload, a.File).ToList(); }
                catch (ContentException ex) { throw new PackException(ex.Message); }
                foreach (var r in refs)
                {
                    // "ui/hud:WorldHud" names bundle and asset: the bundle half ignores letter
                    // case, the asset half does not. A colon at the very start is not a separator,
                    // and the text is looked up as a plain name.
                    int colon = r.IndexOf(':');
                    if (colon > 0)
                    {
                        var target = r[..colon].ToLowerInvariant();
                        if (!byPath.TryGetValue(target, out var tb) || !tb.Has(r[(colon + 1)..]))
                            throw new PackException($"{a.File}: refers to '{r}', which no bundle holds.");
                        if (tb != b) Add(b, tb.Def.Path);
                        continue;
                    }
                    // The bundle's own asset wins, even when others hold the same name. Otherwise
                    // exactly one bundle must hold it, since nothing else could decide between
                    // several.
                    if (b.Has(r)) continue;
                    var holders = bundles.Where(x => x.Has(r)).ToList();
                    if (holders.Count == 0) throw new PackException($"{a.File}: refers to asset '{r}', which no bundle holds.");
                    if (holders.Count > 1)
                        throw new PackException($"{a.File}: asset '{r}' is in several bundles ({string.Join(", ", holders.Select(h => h.Def.Path))}); write 'bundle:{r}'.");
                    Add(b, holders[0].Def.Path);
                }
            }
        }

        // Skips the bundle itself and repeats. Only direct dependencies are recorded, not those of
        // the dependency.
        static void Add(BundleBuild b, string dep)
        {
            if (!string.Equals(dep, b.Def.Path, StringComparison.OrdinalIgnoreCase) && !b.Dependencies.Contains(dep, StringComparer.OrdinalIgnoreCase))
                b.Dependencies.Add(dep);
        }
    }

    private static void CheckNames(IEnumerable<(string Path, string What)> paths, string variantKey)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (p, what) in paths)
        {
            // With a variant key both the plain and the variant name are checked, since the server
            // tree uses the first and the data folder the second.
            foreach (var name in variantKey.Length > 0 ? [ContentNames.FileName(p), ContentNames.VariantFileName(variantKey, p)] : new[] { ContentNames.FileName(p) })
            {
                if (seen.TryGetValue(name, out var other) && other != what)
                    throw new PackException($"{what} and {other} get the same file name {name} after hashing.");
                seen[name] = what;
            }
        }
    }

    /// <summary>Each byte XOR the 33-character key, cycling from the first byte.</summary>
    public static byte[] Scramble(byte[] bytes, string key)
    {
        // Applying the same key again restores the input. The cycle follows the key's actual
        // length, which must not be zero: with 33 characters, byte 33 meets the first character
        // again.
        var k = Encoding.ASCII.GetBytes(key);
        var output = new byte[bytes.Length];
        for (int i = 0; i < bytes.Length; i++) output[i] = (byte)(bytes[i] ^ k[i % k.Length]);
        return output;
    }

    /// <summary>
    /// The first line is the version and "True", such as "7,True". Each entry follows as name,
    /// hash, size and local flag, with ",1" added in the variant form. Numbers use the invariant
    /// culture and lines end in a bare newline on any platform.
    /// </summary>
    public static byte[] VersionText(int resVersion, IEnumerable<VersionEntry> entries, bool variant)
    {
        var sb = new StringBuilder();
        sb.Append(resVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(",True\n");
        foreach (var e in entries)
        {
            sb.Append(e.Name).Append(',').Append(e.Md5).Append(',').Append(e.Size.ToString(System.Globalization.CultureInfo.InvariantCulture))
              .Append(',').Append(e.Local ? "True" : "False");
            if (variant) sb.Append(",1");
            sb.Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The extra bytes in front of a variant copy: as many as the key has characters; their value is not read.</summary>
    public static byte[] VariantPrefix(string key, string logicalPath)
    {
        // Derived from key and path alone, so rebuilding gives identical files. The hash has 16
        // bytes and repeats for longer keys: a 20-character key ends with the hash's first four
        // bytes again.
        var seed = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(key + "\n" + logicalPath));
        var prefix = new byte[key.Length];
        for (int i = 0; i < prefix.Length; i++) prefix[i] = seed[i % seed.Length];
        return prefix;
    }

    /// <summary>
    /// Launcher pictures and AppConfig keep readable names with the key put in front, while bundles
    /// and the version file get hashed names. Only bundles receive the prefix bytes; the version
    /// file is written as it is.
    /// </summary>
    private static void WriteData(string dir, string content, PackSettings settings, List<(string Path, byte[] Bytes, bool Local)> files, byte[] versionFile, string key)
    {
        var launcher = Path.Combine(content, settings.LauncherFolder);
        for (int i = 0; i < LauncherPictures.Length; i++)
        {
            var name = LauncherPictures[i];
            var source = Path.Combine(launcher, name);
            byte[] bytes;
            if (File.Exists(source))
            {
                bytes = File.ReadAllBytes(source);
                // The size itself is not used; reading it makes a damaged picture fail the build.
                try { TextureAsset.ReadSize(name, bytes); }
                catch (ContentException ex) { throw new PackException($"{settings.LauncherFolder}/{name}: {ex.Message}"); }
            }
            else bytes = LauncherPicture(i);
            File.WriteAllBytes(Path.Combine(dir, key + name), bytes);
        }
        var appConfig = Path.Combine(content, settings.AppConfig);
        if (!File.Exists(appConfig))
            throw new PackException($"The application configuration '{settings.AppConfig}' is missing from the content folder.");
        var configBytes = File.ReadAllBytes(appConfig);
        // Parsed only as a check; the bytes written are the file's own, with its formatting kept.
        try { System.Xml.Linq.XDocument.Parse(Encoding.UTF8.GetString(configBytes)); }
        catch (System.Xml.XmlException ex) { throw new PackException($"{settings.AppConfig}: not well-formed XML: {ex.Message}"); }
        File.WriteAllBytes(Path.Combine(dir, key + "AppConfig"), configBytes);
        foreach (var (path, bytes, _) in files)
        {
            if (key.Length == 0)
                File.WriteAllBytes(Path.Combine(dir, ContentNames.FileName(path)), bytes);
            else
                File.WriteAllBytes(Path.Combine(dir, ContentNames.VariantFileName(key, path)), [.. VariantPrefix(key, path), .. bytes]);
        }
        var versionName = key.Length == 0 ? ContentNames.FileName(VersionPath) : ContentNames.VariantFileName(key, VersionPath);
        File.WriteAllBytes(Path.Combine(dir, versionName), versionFile);
    }

    /// <summary>
    /// A launcher picture that content does not supply: the background is a vertical gradient, the two
    /// logos are the app's mark (the channel logo in its second palette).
    /// </summary>
    public static byte[] LauncherPicture(int index)
    {
        if (index > 0)
            return PngWriter.Encode(256, 128, AppMark.Draw(256, 128, index == 1 ? AppMark.Palette.Ember : AppMark.Palette.Jade));
        int w = 320, h = 180;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Runs from 0 in the top row to 1 in the bottom one, hence h - 1. Red goes from 18
                // to 112, as 18 + 237 * 0.4 is 112.8 and the cast drops the fraction.
                float t = y / (float)(h - 1);
                px[i] = (byte)(18 + (255 - 18) * t * 0.4f);
                px[i + 1] = (byte)(24 + (255 - 24) * t * 0.4f);
                px[i + 2] = (byte)(48 + (255 - 48) * t * 0.4f);
                px[i + 3] = 255;
            }
        return PngWriter.Encode(w, h, px);
    }
}

/// <summary>A sibling folder that replaces its target only on commit; otherwise removed.</summary>
internal sealed class Staging : IDisposable
{
    private readonly string _target;
    /// <summary>
    /// Set once the new folder is in place, which turns Dispose into a no-op.
    /// </summary>
    private bool _done;

    private Staging(string target, string path)
    {
        _target = target;
        Path = path;
    }

    public string Path { get; }

    public static Staging For(string target)
    {
        target = System.IO.Path.GetFullPath(target);
        // A trailing separator is trimmed first; otherwise "/out/data/" would give "/out/data" as
        // its parent and the staging folder would land inside its own target.
        var parent = System.IO.Path.GetDirectoryName(target.TrimEnd(System.IO.Path.DirectorySeparatorChar))!;
        Directory.CreateDirectory(parent);
        // A folder beside the target normally shares its volume, which Directory.Move needs. The
        // random suffix keeps runs apart: "/out/data" is staged in a folder like
        // "/out/.data.staging-1a2b3c4d".
        var path = System.IO.Path.Combine(parent, "." + System.IO.Path.GetFileName(target.TrimEnd(System.IO.Path.DirectorySeparatorChar)) + ".staging-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return new Staging(target, path);
    }

    public void Commit()
    {
        // Directory.Move refuses an existing destination, so the old folder is renamed aside
        // first. It is deleted only after the new one has taken its place.
        var old = _target.TrimEnd(System.IO.Path.DirectorySeparatorChar) + ".old-" + Guid.NewGuid().ToString("N")[..8];
        if (Directory.Exists(_target)) Directory.Move(_target, old);
        Directory.Move(Path, _target);
        _done = true;
        if (Directory.Exists(old)) Directory.Delete(old, true);
    }

    public void Dispose()
    {
        if (!_done && Directory.Exists(Path))
            Directory.Delete(Path, true);
    }
}

/// <summary>The assets one source file gave, and for a model a line saying what.</summary>
internal sealed record ImportedFile(List<(string Name, AssetKind Kind, byte[] Payload)> Assets, string? Summary);

/// <summary>
/// Imported assets by source file, kept between builds of <see cref="ContentBuilder.BuildBundles"/>: a
/// file whose size and write time are unchanged is not imported again. Thread-safe.
/// </summary>
public sealed class ImportCache
{
    /// <summary>
    /// Compared by value. The name is included because it goes into the import, so the same file
    /// under a new name is a different result.
    /// </summary>
    private sealed record Stamp(long Length, DateTime Written, string Name);

    /// <summary>
    /// Guards the dictionary and the counter.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, (Stamp Stamp, ImportedFile File)> _byFile = new(StringComparer.Ordinal);

    /// <summary>Files imported (not found in the cache) since it was made.</summary>
    public int Imports { get; private set; }

    internal ImportedFile Get(string file, string rel, string name, Func<ImportedFile> import)
    {
        // The stamp is taken before the import, so a file saved again during it is kept under its
        // older stamp and imported anew next time.
        var info = new FileInfo(file);
        var stamp = new Stamp(info.Length, info.LastWriteTimeUtc, name);
        lock (_gate)
        {
            if (_byFile.TryGetValue(rel, out var kept) && kept.Stamp == stamp)
                return kept.File;
        }
        // Runs outside the lock so that a slow import does not hold up other files. Two threads
        // may import the same file at once, and the later one is kept. An import that throws
        // stores nothing. Results are shared between builds, so callers must not change the lists
        // or payloads.
        var imported = import();
        lock (_gate)
        {
            _byFile[rel] = (stamp, imported);
            Imports++;
        }
        return imported;
    }

    // Files no rule takes any more.
    internal void Forget(IEnumerable<string> live)
    {
        // Expects the relative paths that Get uses as keys; an entry not listed is dropped, and
        // its file would be imported again if a rule took it later.
        var keep = new HashSet<string>(live, StringComparer.Ordinal);
        lock (_gate)
            foreach (var gone in _byFile.Keys.Where(k => !keep.Contains(k)).ToList())
                _byFile.Remove(gone);
    }
}
