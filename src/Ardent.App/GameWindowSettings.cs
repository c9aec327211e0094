using System.Text.Json;
using Ardent.Engine;

namespace Ardent.App;

/// <summary>
/// The game's window: its title and icon, from "game.settings.json" beside the executable (a release
/// writes one from the game's release settings). Without the file the window is the engine's own.
/// </summary>
public sealed record GameWindowSettings(string Title, string? IconFile)
{
    public const string FileName = "game.settings.json";

    public static readonly GameWindowSettings Default = new("Ardent", null);

    public static GameWindowSettings Load(string? folder = null)
    {
        folder ??= AppContext.BaseDirectory;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
            return Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var title = root.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(t.GetString())
                ? t.GetString()!
                : Default.Title;
            string? icon = null;
            if (root.TryGetProperty("icon", out var i) && i.ValueKind == JsonValueKind.String)
            {
                // Only a file of the installed folder: the settings name no path outside it.
                var name = i.GetString()!;
                var full = Path.GetFullPath(Path.Combine(folder, name));
                if (Path.GetFileName(name) == name && File.Exists(full))
                    icon = full;
                else
                    Log.Warning($"{path}: the icon '{name}' is not a file beside the executable; the default icon is used.");
            }
            return new GameWindowSettings(title, icon);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} is not readable ({e.Message}); the default window title and icon are used.");
            return Default;
        }
    }
}
