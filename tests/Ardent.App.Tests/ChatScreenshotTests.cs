/*
 * Opens the demo's chat window in a real app window for 30 frames and judges the result by
 * counting pixels within colour ranges. AppHost.Run calls the setup callback, which binds engine
 * and client to a Lua host, hands over the parsed template and opens the chat; the run saves a
 * screenshot that the test then reads back. Without DISPLAY the test returns early and passes.
 */
using Ardent.Client.Boot;
using Ardent.Client.HotUpdate;
using Ardent.Client;
using Ardent.Engine;
using Ardent.Lua;

namespace Ardent.App.Tests;

// A window of its own in this process: one at a time with the other window tests.
[Collection(WindowCollection.Name)]
public class ChatScreenshotTests
{
    /// <summary>
    /// Walks up from the output folder to the first folder that holds Ardent.sln, and throws when
    /// it runs out of parents.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    [Fact]
    public void The_demo_chat_window_draws_its_frames_pictures_and_stickers()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var repo = Repository();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-chat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // With ARDENT_SHOTS set, the picture is written outside the temporary folder and so
        // outlives the cleanup.
        var shot = Path.Combine(Environment.GetEnvironmentVariable("ARDENT_SHOTS") ?? folder, "chat.png");
        var templateFile = Path.Combine(repo, "content", "assets", "ui", "chat", "ChatWindow.template");
        var chatScript = Path.Combine(repo, "content", "scripts", "lua", "Game", "Chat.lua").Replace('\\', '/');
        // Declared outside the callback, so that the host lives through the whole run and not just
        // the setup.
        using var host = new LuaHost();
        int code = AppHost.Run(new AppOptions { Frames = 30, Screenshot = shot, PersistentFolder = folder, DataFolder = folder, Width = 1280, Height = 720 }, runtime =>
        {
            EngineBinding.Register(host);
            ClientBinding.Register(host);
            // The script's bundle, handed over as the bundle manager would.
            host.Globals["chatTemplate"] = ObjectTemplate.Parse("ChatWindow", File.ReadAllText(templateFile), templateFile);
            host.DoString($$"""
                ABDLManager = { GetInstance = function() return { GetAsset = function() return chatTemplate end } end }
                package.path = '{{Path.GetDirectoryName(Path.GetDirectoryName(chatScript))!.Replace('\\', '/')}}/?.lua;' .. package.path
                Chat = dofile('{{chatScript}}')
                assert(Chat.Open())
                """);
        });
        Assert.Equal(0, code);
        var image = Screenshot.Read(shot);
        // The panel at the top right: light message frames, the face sticker's yellow and the
        // hearts' pink, none of them on the demo's dark left side.
        int frames = image.Count(910, 60, 1268, 462, (r, g, b) => b > 170 && r > 140 && g > 150 && b > r);
        int yellow = image.Count(910, 60, 1268, 462, (r, g, b) => r > 220 && g > 170 && b < 110);
        int pink = image.Count(910, 60, 1268, 462, (r, g, b) => r > 200 && g < 130 && b > 70 && b < 170);
        Assert.True(frames > 30000, $"frame pixels {frames}");
        Assert.True(yellow > 150, $"yellow pixels {yellow}");
        Assert.True(pink > 150, $"pink pixels {pink}");
        Assert.Equal(0, image.Count(0, 0, 600, 720, (r, g, b) => r > 220 && g > 170 && b < 110));
        // Reached only when the assertions pass, so a failed run keeps its folder and picture.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
