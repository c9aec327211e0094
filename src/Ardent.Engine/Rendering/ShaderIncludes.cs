using System.Text;

namespace Ardent.Engine.Rendering;

/// <summary>The text of a shared shader snippet by its name, or null when there is none.</summary>
public delegate string? ShaderIncludeResolver(string name);

/// <summary>
/// Expands <c>#include "Name"</c> lines of a shader's GLSL blocks. A name is looked up with the
/// shader's own resolver (its bundle or folder) and then among the engine's snippets
/// ("Ardent/..."). Each snippet is pulled in once per stage, so snippets may include each other
/// freely. The expanded text carries <c>#line</c> directives that put the file's number into the
/// line number (<see cref="LineBase"/>), so that compile errors name the snippet and its line
/// (<see cref="Files"/>). A missing snippet is a <see cref="ShaderParseException"/> naming the
/// including file and line.
/// </summary>
internal sealed class ShaderIncludes
{
    /// <summary>
    /// Line numbers of snippet n run from n * LineBase. Mesa drops the source-string number of
    /// "#line line source" from most of its messages, so the number rides in the line instead.
    /// </summary>
    public const int LineBase = 1_000_000;

    public static int EncodeLine(int file, int line) => file * LineBase + line;

    private const int MaxDepth = Shader.MaxIncludeDepth;
    private const int MaxExpandedLength = Shader.MaxExpandedLength;

    private readonly ShaderIncludeResolver? _resolver;
    private readonly List<string> _files;
    private readonly Dictionary<string, int> _fileIndex = new(StringComparer.Ordinal);
    // Each snippet is looked up and split into runs of text and include lines once per shader;
    // every stage that pulls it in then only copies the runs.
    private readonly Dictionary<string, Piece[]> _snippets = new(StringComparer.Ordinal);
    private long _expanded;

    /// <summary>A run of lines ending with a newline, or (Include set) one include line.</summary>
    private readonly record struct Piece(string? Text, string? Include, int Line);

    public ShaderIncludes(string source, ShaderIncludeResolver? resolver)
    {
        _resolver = resolver;
        _files = [source];
    }

    /// <summary>Source names by GLSL source-string number: 0 is the shader's own text, then each snippet used.</summary>
    public IReadOnlyList<string> Files => _files;

    public string Expand(string body, int firstLine, HashSet<string> seen)
    {
        if (body.Length == 0 || !body.Contains("#include", StringComparison.Ordinal))
        {
            Count(body.Length, 0, firstLine);
            return body;
        }
        var sb = new StringBuilder(body.Length + 256);
        Emit(Split(body, firstLine, 0), 0, seen, sb, 1);
        return sb.ToString();
    }

    private void Emit(Piece[] pieces, int fileIndex, HashSet<string> seen, StringBuilder sb, int depth)
    {
        foreach (var piece in pieces)
        {
            if (piece.Include is not { } name)
            {
                Append(sb, piece.Text!, fileIndex, piece.Line);
            }
            else if (!seen.Add(name))
            {
                // Already in this stage: the line stays, empty, so that numbering holds.
                Append(sb, "\n", fileIndex, piece.Line);
            }
            else
            {
                if (depth > MaxDepth)
                    throw new ShaderParseException($"{_files[fileIndex]}({piece.Line}): include \"{name}\" nests snippets deeper than {MaxDepth} levels");
                var snippet = Snippet(name)
                    ?? throw new ShaderParseException($"{_files[fileIndex]}({piece.Line}): include \"{name}\" was not found");
                int index = _fileIndex[name];
                Append(sb, "#line " + EncodeLine(index, 1) + " " + index + "\n", fileIndex, piece.Line);
                Emit(snippet, index, seen, sb, depth + 1);
                Append(sb, "#line " + EncodeLine(fileIndex, piece.Line + 1) + " " + fileIndex + "\n", fileIndex, piece.Line);
            }
        }
    }

    private void Append(StringBuilder sb, string text, int fileIndex, int line)
    {
        Count(text.Length, fileIndex, line);
        sb.Append(text);
    }

    private void Count(int length, int fileIndex, int line)
    {
        _expanded += length;
        if (_expanded > MaxExpandedLength)
            throw new ShaderParseException($"{_files[fileIndex]}({line}): the shader's stages with their snippets pass {MaxExpandedLength} characters");
    }

    private Piece[]? Snippet(string name)
    {
        if (_snippets.TryGetValue(name, out var pieces))
            return pieces;
        var t = _resolver?.Invoke(name) ?? BuiltinShaderSnippets.Find(name);
        if (t is null)
            return null;
        if (!_fileIndex.ContainsKey(name))
        {
            _fileIndex[name] = _files.Count;
            _files.Add(name);
        }
        pieces = Split(t.Replace("\r\n", "\n"), 1, _fileIndex[name]);
        _snippets[name] = pieces;
        return pieces;
    }

    /// <summary>Lines into runs of text and include lines; a malformed include is refused here, with its line.</summary>
    private Piece[] Split(string body, int firstLine, int fileIndex)
    {
        var pieces = new List<Piece>();
        int line = firstLine, pos = 0, runStart = 0, runLine = firstLine;
        while (pos < body.Length)
        {
            int end = body.IndexOf('\n', pos);
            if (end < 0) end = body.Length;
            var name = IncludeName(body.AsSpan(pos, end - pos), fileIndex, line);
            if (name is not null)
            {
                if (pos > runStart)
                    pieces.Add(new Piece(body[runStart..pos], null, runLine));
                pieces.Add(new Piece(null, name, line));
                runStart = end + 1;
                runLine = line + 1;
            }
            pos = end + 1;
            line++;
        }
        if (runStart < body.Length)
            pieces.Add(new Piece(body.EndsWith('\n') ? body[runStart..] : body[runStart..] + "\n", null, runLine));
        return pieces.ToArray();
    }

    private string? IncludeName(ReadOnlySpan<char> text, int fileIndex, int line)
    {
        var t = text.Trim();
        if (!t.StartsWith("#include", StringComparison.Ordinal))
            return null;
        var rest = t["#include".Length..].Trim();
        int close = rest.Length > 1 ? rest[1..].IndexOf('"') : -1;
        if (rest.Length < 2 || rest[0] != '"' || close <= 0 || !rest[(close + 2)..].Trim().IsEmpty)
            throw new ShaderParseException($"{_files[fileIndex]}({line}): write an include as #include \"Name\"");
        return rest.Slice(1, close).ToString();
    }
}
