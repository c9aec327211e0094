/*
 * Polls the app's current failure every update and mirrors it on a canvas that is built only when
 * a first failure appears. OnUpdate passes each change to Show, which fills in the texts or hides
 * the canvas, and then reads the keys; the buttons and keys end in the same Retry and Quit
 * methods. Neither method hides anything: the screen goes when a later update finds no failure.
 * The polling component sits on its own object, apart from the canvas, so hiding the canvas does
 * not stop it.
 */
using System.Numerics;
using Ardent.Client.Boot;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.App;

/// <summary>
/// Shown above everything while the start cannot go on: what went wrong, the detail, and two buttons,
/// retry (also Enter) and quit (also Escape). Its own canvas, so it needs nothing that may have failed.
/// </summary>
public sealed class FailureScreen : Behaviour
{
    private static readonly Color Shade = Color.FromBytes(8, 10, 20, 235);
    private static readonly Color Edge = Color.FromBytes(255, 150, 70);
    private static readonly Color Panel = Color.FromBytes(36, 30, 44);
    private static readonly Color Bright = Color.FromBytes(250, 236, 210);
    private static readonly Color Dim = Color.FromBytes(210, 200, 190);
    private static readonly Color Face = Color.FromBytes(92, 52, 40);

    /// <summary>
    /// Null until Build, which sets it together with the two texts and the retry button; Show
    /// relies on that when it uses them without a null check.
    /// </summary>
    private SceneObject? _root;
    private Text? _title;
    private Text? _detail;
    private SceneObject? _retry;
    /// <summary>
    /// The failure last given to Show, compared by reference: a new failure object refreshes the
    /// screen even if its text is the same. Starting at null, it leaves a start without failures
    /// with no canvas built.
    /// </summary>
    private StartFailure? _shown;

    /// <summary>
    /// Call once per runtime, before the loop starts; the object outlives scene changes, so a
    /// failure is still noticed after one.
    /// </summary>
    public static void Add()
    {
        var o = new SceneObject("FailureScreen");
        SceneObject.KeepAcrossScenes(o);
        o.AddComponent<FailureScreen>();
    }

    protected override void OnUpdate()
    {
        var app = EngineRuntime.Current.App;
        var failure = app.Failure;
        if (!ReferenceEquals(failure, _shown))
        {
            _shown = failure;
            Show(failure);
        }
        if (failure is null)
            return;
        var input = EngineRuntime.Current.Input;
        // Enter counts only when the failure can be retried, matching the hidden button; Escape
        // works for every failure.
        if (failure.Retry is not null && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)))
            Retry();
        else if (input.GetKeyDown(KeyCode.Escape))
            Quit();
    }

    private static void Retry()
    {
        Log.Info("Failure screen: retry");
        EngineRuntime.Current.App.Retry();
    }

    /// <summary>
    /// Only requests the quit: AppHost's loop ends on it and, with the failure still set, normally
    /// returns FailureExitCode.
    /// </summary>
    private static void Quit()
    {
        Log.Info("Failure screen: quit");
        EngineRuntime.Current.App.Quit();
    }

    private void Show(StartFailure? failure)
    {
        if (failure is null)
        {
            _root?.SetActive(false);
            return;
        }
        if (_root is null)
            Build();
        _title!.Value = failure.Title;
        // A detail of 240 characters keeps size 20; one of 241 drops to 16.
        _detail!.Value = failure.Detail;
        // A long detail (paths, a damaged file's reason) in a smaller size, so that it fits its box.
        _detail.FontSize = failure.Detail.Length > 240 ? 16 : 20;
        _retry!.SetActive(failure.Retry is not null);
        _root!.SetActive(true);
    }

    private void Build()
    {
        // The buttons need an event system to receive clicks, and a start that failed early may
        // not have made one.
        if (SceneObject.Find("EventSystem") is null)
            EventSystem.Create();
        var canvas = Canvas.Create("FailureCanvas", short.MaxValue);
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        _root = canvas.SceneObject;
        SceneObject.KeepAcrossScenes(_root);
        var root = _root.RectTransform!;

        // Box anchors to the parent's centre, so the anchors are widened afterwards; from corner
        // to corner with a zero size delta, the shade covers the whole canvas at any window shape.
        var shade = Box("Shade", root, Vector2.Zero, Vector2.Zero, Shade);
        shade.RectTransform!.AnchorMin = Vector2.Zero;
        shade.RectTransform.AnchorMax = Vector2.One;
        // The edge is 4 units larger than the panel centred in it, which shows as a 2-unit border;
        // MakeButton draws its border the same way.
        var edge = Box("Edge", root, Vector2.Zero, new Vector2(904, 424), Edge);
        var panel = Box("Panel", edge.RectTransform!, Vector2.Zero, new Vector2(900, 420), Panel);
        var rect = panel.RectTransform!;
        _title = Label("Title", rect, new Vector2(0, 140), new Vector2(800, 80), 30, Bright);
        _detail = Label("Detail", rect, new Vector2(0, 20), new Vector2(800, 150), 20, Dim);
        // The buttons are 224 wide and centred at -130 and 130, so they span -242 to -18 and 18 to
        // 242, leaving a gap of 36.
        _retry = MakeButton("Retry", rect, new Vector2(-130, -140), LaunchFailure.RetryText, Retry);
        MakeButton("Quit", rect, new Vector2(130, -140), LaunchFailure.QuitText, Quit);
    }

    private static SceneObject Box(string name, RectTransform parent, Vector2 centre, Vector2 size, Color color)
    {
        var o = SceneObject.CreateWithRect(name);
        var rt = o.RectTransform!;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        o.AddComponent<Image>().Color = color;
        return o;
    }

    /// <summary>
    /// Text wraps at the box's width and is cut off at its height. Rich text is off so that angle
    /// brackets in a path or error message show as written.
    /// </summary>
    private static Text Label(string name, RectTransform parent, Vector2 centre, Vector2 size, int fontSize, Color color)
    {
        var o = SceneObject.CreateWithRect(name);
        var rt = o.RectTransform!;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.UpperLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.SupportRichText = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Returns the outer box, which carries the Button; hiding it hides the face and caption too,
    /// as its children. Those two ignore raycasts, so the pointer hits the outer box.
    /// </summary>
    private static SceneObject MakeButton(string name, RectTransform parent, Vector2 centre, string caption, Action click)
    {
        var edge = Box(name, parent, centre, new Vector2(224, 64), Edge);
        var face = Box("Face", edge.RectTransform!, Vector2.Zero, new Vector2(220, 60), Face);
        face.GetComponent<Image>()!.RaycastTarget = false;
        var text = Label("Text", face.RectTransform!, Vector2.Zero, new Vector2(220, 60), 26, Bright);
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = caption;
        edge.AddComponent<Button>().OnClick.AddListener(click);
        return edge;
    }
}
