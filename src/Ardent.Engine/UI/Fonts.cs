using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Ardent.Engine.UI;

/// <summary>A font file and the face inside it (collections hold several faces).</summary>
public readonly record struct FontSource(string Path, int Index = 0)
{
    public override string ToString() => Index == 0 ? Path : Path + "#" + Index;

    /// <summary>"path" or "path#index".</summary>
    public static FontSource Parse(string text)
    {
        int hash = text.LastIndexOf('#');
        if (hash > 0 && int.TryParse(text.AsSpan(hash + 1), out int index))
            return new FontSource(text[..hash], index);
        return new FontSource(text);
    }
}

/// <summary>
/// One face of a TrueType or OpenType file (outlines in either flavour), read with a pinned copy
/// of the file that lives as long as the process: faces are shared and never unloaded.
/// </summary>
public sealed unsafe class FontFace
{
    [ProcessWide("font files and faces are loaded once for the process, main thread only: its users share one test collection")]
    private static readonly Dictionary<string, byte[]> _files = new();
    [ProcessWide("font files and faces are loaded once for the process, main thread only: its users share one test collection")]
    private static readonly Dictionary<FontSource, FontFace> _faces = new();
    private static readonly object _gate = new();
    [ProcessWide("font files and faces are loaded once for the process, main thread only: its users share one test collection")]
    private static int _nextId;
    private readonly byte[] _data;
    private readonly stbtt_fontinfo _info = new();
    private readonly int _ascent, _descent, _lineGap;

    private FontFace(FontSource source, byte[] data, int offset)
    {
        Source = source;
        _data = data;
        fixed (byte* p = data)
        {
            if (stbtt_InitFont(_info, p, offset) == 0)
                throw new InvalidDataException($"'{source}' is not a font this reader understands.");
            int a, d, g;
            stbtt_GetFontVMetrics(_info, &a, &d, &g);
            _ascent = a; _descent = d; _lineGap = g;
        }
        Id = Interlocked.Increment(ref _nextId);
    }

    public FontSource Source { get; }

    /// <summary>A small number naming this face in glyph caches.</summary>
    public int Id { get; }

    /// <summary>Opens a face (cached); throws when the file is missing or holds no such face.</summary>
    public static FontFace Load(FontSource source)
    {
        lock (_gate)
        {
            if (_faces.TryGetValue(source, out var face))
                return face;
            if (!_files.TryGetValue(source.Path, out var data))
            {
                var bytes = File.ReadAllBytes(source.Path);
                // stb keeps pointers into the data: it must never move.
                data = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
                bytes.CopyTo(data, 0);
                _files[source.Path] = data;
            }
            int offset;
            fixed (byte* p = data)
            {
                int count = stbtt_GetNumberOfFonts(p);
                if (source.Index < 0 || source.Index >= Math.Max(1, count))
                    throw new InvalidDataException($"'{source.Path}' has {count} faces; there is no face {source.Index}.");
                offset = stbtt_GetFontOffsetForIndex(p, source.Index);
                if (offset < 0)
                    throw new InvalidDataException($"'{source}' is not a font this reader understands.");
            }
            face = new FontFace(source, data, offset);
            _faces[source] = face;
            return face;
        }
    }

    public static bool TryLoad(FontSource source, out FontFace? face)
    {
        try
        {
            face = Load(source);
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            face = null;
            return false;
        }
    }

    /// <summary>The glyph for a code point, 0 when the face has none.</summary>
    public int FindGlyph(int codepoint) => stbtt_FindGlyphIndex(_info, codepoint);

    /// <summary>Pixels per font unit for an em of <paramref name="pixelSize"/>.</summary>
    public float Scale(float pixelSize) => stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    public float Ascent(float pixelSize) => _ascent * Scale(pixelSize);

    /// <summary>Below the baseline: negative.</summary>
    public float Descent(float pixelSize) => _descent * Scale(pixelSize);

    public float LineHeight(float pixelSize) => (_ascent - _descent + _lineGap) * Scale(pixelSize);

    public float Advance(int glyph, float pixelSize)
    {
        int adv, lsb;
        stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb);
        return adv * Scale(pixelSize);
    }

    /// <summary>
    /// Rasterises a glyph into <paramref name="target"/> (one byte per pixel, rows of
    /// <paramref name="stride"/>); returns the box relative to the pen (y down).
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) Box(int glyph, float pixelSize)
    {
        int x0, y0, x1, y1;
        float s = Scale(pixelSize);
        stbtt_GetGlyphBitmapBox(_info, glyph, s, s, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    public void Rasterize(int glyph, float pixelSize, Span<byte> target, int width, int height, int stride)
    {
        float s = Scale(pixelSize);
        fixed (byte* p = target)
            stbtt_MakeGlyphBitmap(_info, p, width, height, stride, s, s, glyph);
    }
}

/// <summary>
/// Finds fonts on this machine: a setting first (ARDENT_UI_FONTS, a list of "path" or "path#index"
/// separated by the path separator), then fontconfig, then the usual Debian locations.
/// </summary>
public static class FontLocator
{
    public const string SettingVariable = "ARDENT_UI_FONTS";

    // Checked in order; each adds one link to the fallback chain when present.
    private static readonly FontSource[] _knownRegular =
    [
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        new("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf"),
        new("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"),
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"),
        new("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc"),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
        new("C:/Windows/Fonts/segoeui.ttf"),
        new("C:/Windows/Fonts/msyh.ttc"),
        new("/System/Library/Fonts/PingFang.ttc"),
    ];

    private static readonly FontSource[] _knownBold =
    [
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        new("/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2),
    ];

    /// <summary>The regular fallback chain: Latin first, then CJK, without duplicates.</summary>
    public static List<FontSource> FindRegular()
    {
        var setting = Environment.GetEnvironmentVariable(SettingVariable);
        if (!string.IsNullOrWhiteSpace(setting))
            return setting.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(FontSource.Parse).ToList();
        var list = new List<FontSource>();
        AddMatch(list, "sans-serif:lang=en");
        AddMatch(list, "sans-serif:lang=zh-cn");
        AddMatch(list, "sans-serif:lang=ja");
        foreach (var known in _knownRegular)
            if (File.Exists(known.Path) && !list.Any(s => s.Path == known.Path))
                list.Add(known);
        return list;
    }

    public static List<FontSource> FindBold()
    {
        var list = new List<FontSource>();
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(SettingVariable)))
            return list;
        AddMatch(list, "sans-serif:lang=en:weight=bold", requireBold: true);
        AddMatch(list, "sans-serif:lang=zh-cn:weight=bold", requireBold: true);
        foreach (var known in _knownBold)
            if (File.Exists(known.Path) && !list.Any(s => s.Path == known.Path))
                list.Add(known);
        return list;
    }

    private static void AddMatch(List<FontSource> list, string pattern, bool requireBold = false)
    {
        var line = RunFcMatch(pattern, requireBold ? "%{file}|%{index}|%{weight}" : "%{file}|%{index}");
        if (line is null)
            return;
        var parts = line.Split('|');
        if (parts.Length < 2 || !File.Exists(parts[0]) || !int.TryParse(parts[1], out int index))
            return;
        // fontconfig answers with a regular face when no bold one exists; weight 200 is bold.
        if (requireBold && (parts.Length < 3 || !float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out float w) || w < 180))
            return;
        var source = new FontSource(parts[0], index);
        if (!list.Contains(source))
            list.Add(source);
    }

    private static string? RunFcMatch(string pattern, string format)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("--format=" + format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
                return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000) || p.ExitCode != 0)
                return null;
            return output.Trim();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>
/// A font for interface text: a chain of faces tried in order for each character (Latin, then
/// CJK, and so on), with an optional chain of bold faces. A bold request falls back to the regular
/// face drawn thicker.
/// </summary>
public sealed class Font : EngineObject
{
    [ProcessWide("the default font is one per process; its character table is safe to share between runtimes on any thread")]
    private static Font? _default;
    private static readonly object _defaultGate = new();
    private readonly FontFace[] _faces;
    private readonly FontFace[] _boldFaces;
    // Shared by every runtime of the process (tests run several at once): a plain dictionary written
    // from two threads can hand back an empty entry.
    private readonly ConcurrentDictionary<int, Resolved> _regular = new();
    private readonly ConcurrentDictionary<int, Resolved> _bold = new();
    private int _warned;

    public Font(string name, IReadOnlyList<FontFace> faces, IReadOnlyList<FontFace>? boldFaces = null)
    {
        if (faces.Count == 0)
            throw new ArgumentException("A font needs at least one face.", nameof(faces));
        Name = name;
        _faces = faces.ToArray();
        _boldFaces = boldFaces?.ToArray() ?? [];
    }

    /// <summary>The faces found on this machine (or in the setting), loaded once per process.</summary>
    public static Font Default
    {
        get
        {
            lock (_defaultGate)
                return _default ??= FromSources("Default", FontLocator.FindRegular(), FontLocator.FindBold());
        }
    }

    /// <summary>Builds a font from files; unreadable ones are skipped with a warning.</summary>
    public static Font FromSources(string name, IEnumerable<FontSource> regular, IEnumerable<FontSource>? bold = null)
    {
        var faces = Open(regular);
        if (faces.Count == 0)
            throw new InvalidOperationException(
                $"No usable font was found. Install fonts-dejavu-core and fonts-noto-cjk, or list font files in {FontLocator.SettingVariable}.");
        return new Font(name, faces, bold is null ? null : Open(bold));

        static List<FontFace> Open(IEnumerable<FontSource> sources)
        {
            var list = new List<FontFace>();
            foreach (var s in sources)
            {
                if (FontFace.TryLoad(s, out var face))
                    list.Add(face!);
                else
                    Log.Warning($"Font '{s}' could not be read; it is left out of the chain.");
            }
            return list;
        }
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    public FontFace Primary => _faces[0];

    /// <summary>A face and glyph for a character; <see cref="Resolved.SyntheticBold"/> when bold is faked.</summary>
    public readonly record struct Resolved(FontFace Face, int Glyph, bool SyntheticBold, bool Missing);

    public Resolved Resolve(int codepoint, bool bold)
    {
        var cache = bold ? _bold : _regular;
        if (cache.TryGetValue(codepoint, out var r))
            return r;
        r = Find(codepoint, bold);
        return cache.GetOrAdd(codepoint, r);
    }

    private Resolved Find(int codepoint, bool bold)
    {
        if (bold)
        {
            foreach (var f in _boldFaces)
            {
                int g = f.FindGlyph(codepoint);
                if (g != 0)
                    return new Resolved(f, g, false, false);
            }
        }
        foreach (var f in _faces)
        {
            int g = f.FindGlyph(codepoint);
            if (g != 0)
                return new Resolved(f, g, bold, false);
        }
        if (codepoint > 0x20 && !char.IsControl((char)Math.Min(codepoint, 0xFFFF)) && Interlocked.Exchange(ref _warned, 1) == 0)
        {
            Log.Warning($"Font '{Name}': no face has a glyph for U+{codepoint:X4}; such characters show as empty boxes. " +
                $"Install a font that covers them (fonts-noto-cjk for Chinese) or list one in {FontLocator.SettingVariable}.");
        }
        return new Resolved(_faces[0], 0, bold, true);
    }
}
