using System.Reflection;
using System.Text.Json;

namespace Ardent.Client.Common;

/// <summary>
/// Finds a settings document: the file named by an environment variable, else a file of the
/// given name beside the executable, else the defaults embedded in this assembly.
/// </summary>
public static class SettingsFile
{
    /// <summary>The document's text and where it came from (for error messages).</summary>
    public static (string Json, string Origin) Read(string fileName, string environmentVariable, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var path = environment(environmentVariable);
        if (!string.IsNullOrEmpty(path))
            return (File.ReadAllText(path), path);
        var beside = Path.Combine(AppContext.BaseDirectory, fileName);
        if (File.Exists(beside))
            return (File.ReadAllText(beside), beside);
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Ardent.Client." + fileName)
            ?? throw new InvalidOperationException($"The default settings {fileName} are missing from the assembly.");
        using var reader = new StreamReader(stream);
        return (reader.ReadToEnd(), "embedded " + fileName);
    }

    /// <summary>Where <see cref="Read"/> takes the document from, without reading it (for the log's header).</summary>
    public static string Origin(string fileName, string environmentVariable, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var path = environment(environmentVariable);
        if (!string.IsNullOrEmpty(path))
            return path + " (" + environmentVariable + ")";
        var beside = Path.Combine(AppContext.BaseDirectory, fileName);
        return File.Exists(beside) ? beside : "embedded defaults";
    }

    public static string RequiredString(JsonElement root, string name, string origin) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new FormatException($"{origin}: \"{name}\" must be a string.");
}
