using Ardent.Engine;
using Ardent.Client.HotUpdate;
using Ardent.Client.UI;

namespace Ardent.Client.Boot;

/// <summary>
/// Presses the confirm button of the launcher's yes/no prompt once it has been on screen for
/// <see cref="DelayFrames"/> frames, as a player would, so that unattended runs get past the size
/// prompt and a screenshot can still catch it.
/// </summary>
public sealed class AutoConfirm : Behaviour
{
    public const int DelayFrames = 30;
    private const string Prompt = "TwoKeyPanel";

    /// <summary>Frames a prompt or the login screen waits before it is answered (a development start answers at once).</summary>
    public int Delay { get; set; } = DelayFrames;

    private SceneObject? _shown;
    private int _frames;

    private int _loginFrames;
    private bool _loggedIn;

    protected override void OnUpdate()
    {
        EnterFromLogin();
        var panel = HotFixWindow.CurrentPanel == Prompt ? HotFixWindow.View?.FindChild(Prompt) : null;
        if (panel is null || !panel.ActiveInHierarchy)
        {
            _shown = null;
            return;
        }
        if (!ReferenceEquals(panel, _shown))
        {
            _shown = panel;
            _frames = 0;
        }
        if (++_frames < Delay)
            return;
        var button = panel.FindChild("CountersignBtn")?.GetComponent<TarnButton>();
        if (button is null)
            return;
        Log.Info("AutoConfirm: answering the launcher's prompt yes");
        // A prompt that follows at once (a retry question) waits its own delay.
        _frames = 0;
        button.OnClick.Invoke(button);
    }

    // The demo's login screen: its Enter button, once, when the server list has made it clickable.
    private void EnterFromLogin()
    {
        if (_loggedIn)
            return;
        var enter = SceneObject.Find("LoginWindow")?.FindChild("Panel/Enter");
        var button = enter?.GetComponent<Ardent.Engine.UI.Button>();
        if (enter is null || !enter.ActiveInHierarchy || button is null || !button.Interactable)
        {
            _loginFrames = 0;
            return;
        }
        if (++_loginFrames < Delay)
            return;
        _loggedIn = true;
        Log.Info("AutoConfirm: entering the world from the login screen");
        button.OnClick.Invoke();
    }
}
