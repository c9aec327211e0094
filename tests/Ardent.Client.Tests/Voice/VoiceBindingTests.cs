/*
 * Drives the recorder and the real-time voice facade from Lua to check that the bindings carry
 * values, callbacks and objects both ways. One script starts a recording, C# steps the frames, and
 * a second script stops it and reads the result.
 */
using Ardent.Lua;

namespace Ardent.Client.Tests.Voice;

public class VoiceBindingTests
{
    [Fact]
    public void ScriptsRecordAndDriveTheRealTimeFacade()
    {
        using var h = new VoiceHarness(channel: 2);
        using var host = new LuaHost();
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        VoiceBinding.Register(host);
        // vo is declared before Record so that the callback closes over the local. The globals
        // hand vo and seen to the second script, which cannot see this chunk's locals.
        var r = host.DoString("""
            local mgr = SoundRecordMgr.Instance
            local seen = {}
            local vo
            vo = mgr:Record("lua1", function() seen[#seen + 1] = vo.State end)
            _G.vo, _G.seen = vo, seen
            local busy = mgr:Record("lua2", nil)
            local voice = SkeinVoiceManager.GetInstance()
            local heard
            local first = voice:Login("app", "key", "open", function(s) heard = s end, 1)
            local again = voice:Login("app", "key", "open", nil, 1)
            voice:CallBack("joined")
            return busy.State, first, again, heard, voice:OnOpenMic(), SoundRecordMgr.IsSamePanNam("ab", "a"), mgr:HasRight()
            """);
        Assert.Equal(2L, Convert.ToInt64(r[0]));
        Assert.Equal([true, false, "joined", false, true, true], r[1..]);
        h.Frames(4, 0.125);
        var r2 = host.DoString("""
            SoundRecordMgr.Instance:Stop(vo)
            return seen[1], vo.Second, vo.Nam, vo.Data ~= nil
            """);
        Assert.Equal(3L, Convert.ToInt64(r2[0]));
        // Four frames of 0.125 s give exactly 0.5, with no rounding in binary.
        Assert.Equal(0.5, Convert.ToDouble(r2[1]));
        Assert.Equal("lua1", r2[2]);
        Assert.Equal(true, r2[3]);
    }
}
