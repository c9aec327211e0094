using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>Typed access for the scripts, which cannot name a component type, to the widgets of this folder.</summary>
public static class UIComponents
{
    public static LinkImageText? GetLinkImageText(this SceneObject go) => go.GetComponent<LinkImageText>();

    public static UIFlippable? GetUIFlippable(this SceneObject go) => go.GetComponent<UIFlippable>();

    public static EmptyWallMono? GetEmptyWallMono(this SceneObject go) => go.GetComponent<EmptyWallMono>();

    /// <summary>The height a label's text needs at its current width (0 without a label).</summary>
    public static float PreferredHeight(this SceneObject go) => go.GetComponent<Text>()?.PreferredHeight ?? 0;

    /// <summary>The width of a label's text on one line (0 without a label).</summary>
    public static float PreferredWidth(this SceneObject go) => go.GetComponent<Text>()?.PreferredWidth ?? 0;
}
