/*
 * Runs a Lua script from disk and throws its result as the exception text.
 */
namespace Ardent.Lua.Modules.Tests.Lpeg;
public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var lua = LpegHost.NewState();
        var code = File.ReadAllText("/tmp/scratch/s.lua");
        throw new Exception(LpegHost.Run(lua, code));
    }
}
