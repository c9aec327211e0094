/*
 * Measures the managed memory that an unchanging interface allocates over fifty updates and
 * expects exactly zero bytes. Build fills the canvas with one of three interfaces, a few frames
 * let it settle, and the loop then repeats the per-frame work by hand between two readings of the
 * thread's allocation counter. Whatever is created once has to be created before the first
 * reading.
 */
using System.Numerics;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

/// <summary>
/// An interface that stands still costs no garbage: the layout, the group alphas, the rebuild
/// checks and the pointer's walk over the handlers run every frame, so whatever they allocate is
/// collected mid-game.
/// </summary>
public sealed class SteadyFrameTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Build switches on these strings, so a new name needs a case there; without one it gets the
    /// buttons.
    /// </summary>
    public static TheoryData<string> Interfaces() => new() { "layout groups and a fitter", "nested canvas groups", "buttons under the pointer" };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void A_still_interface_allocates_nothing_a_frame(string kind)
    {
        Build(kind);
        // First-time work, such as building the layout and the text, allocates and must be over
        // before counting starts.
        _ui.Frame(3);
        _ui.UI.UpdateCanvases();
        // The counter belongs to the calling thread, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            _ui.UI.UpdateCanvases();
            ExecuteEvents.CanHandle<IPointerClickHandler>(_ui.Canvas.SceneObject);
            // Needs a first child on the canvas, which Build provides for each kind: the column,
            // the panel or the first button.
            CanvasGroup.EffectiveAlpha(_ui.Canvas.SceneObject.Transform.Children[0].SceneObject);
        }
        // The comparison is exact: a single small object in one of the fifty rounds fails the
        // test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private void Build(string kind)
    {
        switch (kind)
        {
            case "layout groups and a fitter":
            {
                var column = UIFixture.Rect("Column", _ui.Canvas.RectTransform, 10, 10, 300, 400);
                column.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
                // The fitter takes its height from the column's layout group, which in turn
                // depends on the eight rows, so the layout is nested.
                column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
                for (int i = 0; i < 8; i++)
                {
                    var row = UIFixture.Rect("Row" + i, column, 0, 0, 300, 30);
                    row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 2;
                    UIFixture.Rect("Icon", row, 0, 0, 24, 24).SceneObject.AddComponent<Image>();
                    UIFixture.Rect("Label", row, 0, 0, 200, 24).SceneObject.AddComponent<Text>().Value = "row " + i;
                }
                break;
            }
            case "nested canvas groups":
            {
                var panel = _ui.Add<Image>("Panel", 10, 10, 300, 300);
                panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
                var inner = _ui.Add<Image>("Inner", 10, 10, 200, 200, panel.RectTransform);
                inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
                _ui.Add<Text>("Label", 5, 5, 150, 30, inner.RectTransform).Value = "faded";
                break;
            }
            default:
            {
                for (int i = 0; i < 6; i++)
                {
                    var button = _ui.Add<Image>("Button" + i, 10 + i * 60, 10, 50, 40);
                    button.SceneObject.AddComponent<Button>();
                    _ui.Add<Text>("Label", 0, 0, 50, 40, button.RectTransform).Value = "b" + i;
                }
                // At x 35 the pointer is halfway across the first button, which spans 10 to 60.
                _ui.Runtime.Input.SetMousePosition(new Vector2(35, 570));
                break;
            }
        }
    }
}
