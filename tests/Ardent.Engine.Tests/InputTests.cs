/*
 * Tests that input set between frames is kept as edges for the next frame: a press and release
 * both show there, though the key is no longer held, and are cleared afterwards. A probe reads the
 * static Input during its update, where game code would.
 */
namespace Ardent.Engine.Tests;

public class InputTests
{
    [Fact]
    public void A_press_and_release_before_one_frame_are_both_seen_in_it_and_gone_after()
    {
        using var rt = new TestRuntime();
        var input = rt.Runtime.Input;
        input.SetKey(KeyCode.Space, true);
        input.SetKey(KeyCode.Space, false);
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        // Starts as true, so the check for false also fails if the probe never runs.
        bool keyDown = false, keyUp = false, held = true, buttonDown = false, buttonUp = false;
        var probe = new SceneObject("Probe").AddComponent<InputProbe>();
        probe.Seen = () =>
        {
            keyDown = Input.GetKeyDown(KeyCode.Space);
            keyUp = Input.GetKeyUp(KeyCode.Space);
            held = Input.GetKey(KeyCode.Space) || Input.GetMouseButton(0);
            buttonDown = Input.GetMouseButtonDown(0);
            buttonUp = Input.GetMouseButtonUp(0);
        };
        rt.Frames(1);
        Assert.True(keyDown && keyUp && buttonDown && buttonUp);
        Assert.False(held);
        rt.Frames(1);
        Assert.False(keyDown || keyUp || buttonDown || buttonUp);
    }

    private sealed class InputProbe : Behaviour
    {
        public Action? Seen;
        protected override void OnUpdate() => Seen?.Invoke();
    }
}
