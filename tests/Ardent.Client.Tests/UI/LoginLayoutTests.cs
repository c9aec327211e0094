/*
 * Loads the login window's template from the repository's content folder, puts a long failure
 * message in its status line, and checks at three screen sizes that the text fits. The screen size
 * is set before the window is created, and one frame is stepped before the layout is inspected.
 */
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.Tests.UI;

/// <summary>The login screen's status line shows the longest failure the demo writes, whole, at the sizes players use.</summary>
[Collection(SharedFontCollection.Name)]
public class LoginLayoutTests
{
    /// <summary>
    /// Walks up from the test's output folder to the first one holding Ardent.sln.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void A_failed_connection_to_a_server_that_is_down_is_shown_whole(int width, int height)
    {
        using var rt = new ClientTestRuntime();
        rt.Runtime.Screen.SetSize(width, height);
        var file = Path.Combine(Repository(), "content", "assets", "ui", "login", "LoginWindow.template");
        var window = ObjectTemplate.Parse("LoginWindow", File.ReadAllText(file), file).Instantiate();
        var status = window.FindChild("Panel/Status")!.GetComponent<Text>()!;
        status.Value = "Could not reach 远岸 Far Shore (down) (127.0.0.1:65535) in 5 s. Press Retry, or pick another server.";
        rt.Runtime.StepFrames(1);
        var problems = LayoutCheck.Find(UISystem.For(rt.Runtime));
        // Only problems naming the status line fail the test; the character count below then
        // proves no text was cut off.
        Assert.DoesNotContain(problems, p => p.Contains("Panel/Status", StringComparison.Ordinal));
        Assert.Equal(status.Value.Length, status.VisibleCharCount);
    }
}
