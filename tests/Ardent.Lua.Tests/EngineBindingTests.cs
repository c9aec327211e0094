/*
 * Runs scripts against the engine's own classes through EngineBinding, with a real EngineRuntime
 * behind them. Each test builds a runtime on a stepped clock and a temporary folder, registers the
 * binding on a new host, and compares script results with the engine objects.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Lua;

namespace Ardent.Lua.Tests;

public sealed class EngineBindingTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance serves as both the persistent and the data folder, so
    /// tests do not share stored files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ardent-lua-engine-").FullName;
    private readonly EngineRuntime _runtime;
    private readonly LuaHost _host = new();

    public EngineBindingTests()
    {
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = _folder, DataFolder = _folder });
        EngineBinding.Register(_host);
    }

    public void Dispose()
    {
        // The host goes before the runtime whose objects it refers to, and the folder goes last.
        // An IOException on deletion is ignored, so a file still in use does not fail the test.
        _host.Dispose();
        _runtime.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private object?[] Run(string source) => _host.DoString(source, "=test");

    [Fact]
    public void ScriptsBuildSceneObjectsAndMoveTransforms()
    {
        var r = Run("""
            local o = SceneObject.New("hero")
            o.Transform.Position = Vector3(1, 2, 3)
            local child = SceneObject.New("hand")
            child.Transform.Parent = o.Transform
            child.Transform.LocalPosition = Vector3(0, 1, 0)
            return o, o.Name, child.Transform.Position, o.Transform.ChildCount
            """);
        var hero = Assert.IsType<SceneObject>(r[0]);
        Assert.Equal("hero", r[1]);
        // The parent at (1, 2, 3) plus the local offset (0, 1, 0) gives (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), r[2]);
        Assert.Equal(1L, r[3]);
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.Position);
    }

    [Fact]
    public void DestroyedEngineObjectTestsAsNull()
    {
        var o = new SceneObject("gone");
        _host.Globals["o"] = o;
        Assert.Equal([false], Run("return o:IsNull()"));
        // Destroys at once, so the next script sees the change without a frame being stepped.
        EngineObject.DestroyImmediate(o);
        Assert.Equal([true], Run("return o:IsNull()"));
        var ex = Assert.Throws<LuaException>(() => Run("return o.Name"));
        Assert.Contains("destroyed SceneObject", ex.Message);
    }

    [Fact]
    public void FacadesValuesAndLogCrossIntoLua()
    {
        _runtime.StepFrames(3);
        var r = Run("""
            local c = Color.Lerp(Color(0, 0, 0, 1), Color(1, 1, 1, 1), 0.5)
            local rect = Rect.MinMax(0, 0, 4, 2)
            return Time.FrameCount, c, rect, rect:Contains(Vector2(1, 1)), Mode == nil
            """);
        Assert.Equal(3L, r[0]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), r[1]);
        // With its minimum at the origin, the maximum corner (4, 2) is also the width and height.
        Assert.Equal(new Rect(0, 0, 4, 2), r[2]);
        Assert.Equal(true, r[3]);

        var lines = new List<string>();
        Log.MessageReceived += Capture;
        try { Run("Log.Info('from lua ' .. LogKind.Error)"); }
        finally { Log.MessageReceived -= Capture; }
        // LogKind.Error reaches Lua as a number, so the text ends in 2 and not in the member's
        // name.
        Assert.Contains("from lua 2", lines);

        void Capture(string message, string trace, LogKind kind) => lines.Add(message);
    }
}
