/*
 * Checks how mouse input turns into clicks in two awkward cases: a press and release with no frame
 * between them, and a button whose own handler hides it. WidgetFixture supplies the canvas and the
 * pointer, and its frames deliver the queued input to the handlers.
 */
using Ardent.Client.Tests.Net;
using Ardent.Engine;

namespace Ardent.Client.Tests.UI;

public class ClickTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_is_a_click()
    {
        using var f = new WidgetFixture();
        var box = f.Box("A", 100, 100, 200, 100);
        var catcher = box.AddComponent<Catcher>();
        f.Pointer.Frame();
        f.Pointer.MoveTo(PointerDriver.CentreOf(box));
        f.Client.Runtime.Input.SetMouseButton(0, true);
        // Both changes are written before the next frame, so input handling that only compared the
        // button's state from frame to frame would miss the click.
        f.Client.Runtime.Input.SetMouseButton(0, false);
        f.Pointer.Frame();
        Assert.Equal(["down", "up", "click"], catcher.Seen);
    }

    [Fact]
    public void A_click_that_hides_its_own_button_hosts_nothing_on_it_and_the_button_works_when_shown_again()
    {
        using var f = new WidgetFixture();
        using var log = new LogCapture();
        var panel = f.Box("Panel", 0, 0, 400, 300);
        var confirm = f.Box("CountersignBtn", 100, 100, 200, 100, panel);
        var button = confirm.AddComponent<TarnButton>();
        int clicks = 0;
        button.OnClick.AddListener(_ =>
        {
            clicks++;
            // Hides the button's parent while the click is still being delivered, so whatever the
            // button does after its listeners runs on an inactive object; the log must stay free
            // of errors.
            panel.SetActive(false);
        });

        f.Pointer.Click(confirm);
        Assert.Equal(1, clicks);
        Assert.False(panel.ActiveSelf);
        Assert.DoesNotContain(log.Lines, l => l.Kind >= LogKind.Error);

        panel.SetActive(true);
        f.Pointer.Click(confirm);
        Assert.Equal(2, clicks);
        Assert.DoesNotContain(log.Lines, l => l.Kind >= LogKind.Error);
    }
}
