using Ardent.Client.Common;
using Ardent.Client.Web;

namespace Ardent.App;

/// <summary>
/// What a player's copy needs before it starts: the addresses of its servers, from the settings
/// beside the executable (or the file its variable names). The embedded defaults point at
/// loopback development servers, which a release neither has nor starts.
/// </summary>
public static class ReleaseConfiguration
{
    public const string WebSettingsVariable = "ARDENT_WEB_SETTINGS";

    /// <summary>Why this copy cannot reach its servers, or null when they are configured.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        var origin = SettingsFile.Origin(WebSettings.FileName, WebSettingsVariable, environment);
        if (origin == "embedded defaults")
            return $"{WebSettings.FileName} is missing beside {Path.Combine(AppContext.BaseDirectory, "")} (or name one with {WebSettingsVariable}).";
        try
        {
            WebSettings.Load(environment);
            return null;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
