/*
 * Drives DevOverlay in a TestRuntime and reads what it draws from the text commands of the
 * recording device's last frame. Script errors reach it through the log, failed changes through
 * ReloadFailed and Cleared. A change shows only after another call of rt.Frames, because Texts
 * sees just the last frame.
 */
using Ardent.App.Dev;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Lua;
using Ardent.Testing;

namespace Ardent.App.Tests;

/// <summary>The development overlay over the game: a change that did not load, and the recent script errors behind F8.</summary>
public class DevOverlayTests
{
    private static string[] Texts(TestRuntime rt) =>
        ((RecordingDevice)rt.Runtime.Device).LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToArray();

    [Fact]
    public void Script_errors_are_counted_in_a_corner_and_listed_with_F8_and_a_failed_change_stays_until_it_loads()
    {
        using var rt = new TestRuntime();
        using var log = new LogCapture();
        var overlay = DevOverlay.Create(rt.Runtime);
        rt.Frames(1);
        Assert.Empty(Texts(rt));

        using var lua = new LuaHost();
        // Lua drops the @ from the chunk name, which is why the messages below begin with
        // Game/Hud:1.
        lua.DoString("function Update() local hud = nil return hud.window end", "@Game/Hud");
        using var update = lua.GetFunction("Update")!;
        // The same error three times must count as three in the corner but make one entry, marked
        // x3, in the list.
        for (int frame = 0; frame < 3; frame++)
        {
            try { update.Call(); }
            catch (LuaException ex) { Log.Exception("Update:", ex); }
        }
        rt.Frames(1);
        Assert.Contains("3 script errors (F8)", Texts(rt));

        rt.Runtime.Input.SetKey(KeyCode.F8, true);
        rt.Frames(1);
        // The list must still be there after the key is released: F8 switches it and need not be
        // held.
        rt.Runtime.Input.SetKey(KeyCode.F8, false);
        rt.Frames(1);
        var list = Texts(rt);
        Assert.Contains("Script errors (3; F8 closes)", list);
        Assert.Contains(list, t => t.Contains("x3  Update: Game/Hud:1: attempt to index a nil value (local 'hud')", StringComparison.Ordinal));
        Assert.Contains(list, t => t.Contains("Game/Hud:1: in function 'Update'", StringComparison.Ordinal));

        overlay.ReloadFailed("scripts/lua/Game/Hud.lua", "scripts/lua/Game/Hud.lua:12: 'end' expected near <eof>");
        rt.Frames(1);
        Assert.Contains("scripts/lua/Game/Hud.lua:12: 'end' expected near <eof>", Texts(rt));
        // Takes the same path that was given to ReloadFailed.
        overlay.Cleared("scripts/lua/Game/Hud.lua");
        rt.Frames(1);
        Assert.DoesNotContain(Texts(rt), t => t.Contains("'end' expected", StringComparison.Ordinal));
    }
}
