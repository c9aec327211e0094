/*
 * Drives a text field through simulated keys and clicks and watches, from a behaviour in the same
 * scene, what the game could read in those frames. Setup builds the field and the watcher. Tap and
 * Type feed the input state and step frames, and the tests then compare the field's text, the sent
 * lines and the keys the game saw. A test clicks the field first, since it takes the keyboard when
 * it gains focus. Key changes made between two frames are taken in by the next one.
 */
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

/// <summary>
/// A focused text field owns the keyboard: the game's key queries see nothing while it does and in
/// the frame it gives the keyboard up; the field itself edits as any text field does.
/// </summary>
[Collection("ui")]
public class KeyboardOwnershipTests
{
    /// <summary>
    /// Stands in for game code that polls the keyboard in its update. An empty list means that no
    /// watched key and no typed text got past the field.
    /// </summary>
    private sealed class GameProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void OnUpdate()
        {
            // The three queries are joined, so a key pressed and released before one frame is
            // noted once for it: a tapped W gives exactly one "W".
            foreach (var key in new[] { KeyCode.W, KeyCode.M, KeyCode.Escape, KeyCode.Return, KeyCode.Space })
                if (Input.GetKey(key) || Input.GetKeyDown(key) || Input.GetKeyUp(key))
                    Seen.Add(key.ToString());
            if (Input.InputString.Length > 0)
                Seen.Add("text:" + Input.InputString);
        }
    }

    private sealed class Setup : IDisposable
    {
        public readonly PointerFixture F = new();
        public readonly InputField Field;
        public readonly Text Text;
        public readonly GameProbe Game;
        public readonly List<string> Sent = new();

        public Setup()
        {
            // The image gives the field its clickable area, x 100 to 400 and y 100 to 140, so the
            // tests' click at (200, 120) lands in it.
            var bg = F.UI.Add<Image>("field", 100, 100, 300, 40);
            Text = F.UI.Add<Text>("text", 0, 0, 300, 40, bg.RectTransform);
            Field = bg.SceneObject.AddComponent<InputField>();
            Field.TextComponent = Text;
            Field.Submitted.AddListener(s => Sent.Add(s));
            Game = new SceneObject("game").AddComponent<GameProbe>();
        }

        public InputState Input => F.UI.Runtime.Input;

        /// <summary>Presses and releases keys in the given order before one frame (a chord typed between two frames).</summary>
        public void Tap(params KeyCode[] keys)
        {
            // Press and release both happen before the frame, so the key states at frame time no
            // longer show the chord; the field has to work from the order of the changes.
            // Releasing in reverse lets a modifier go last, so A in Ctrl+A goes up while Ctrl is
            // still down.
            foreach (var k in keys)
                Input.SetKey(k, true);
            foreach (var k in keys.Reverse())
                Input.SetKey(k, false);
            F.Frame();
        }

        public void Type(string s)
        {
            foreach (char c in s)
            {
                // Upper and lower case share a key: 'c' and 'C' both give KeyCode.A + 2.
                // Characters other than ASCII letters and the space arrive as text without a key.
                var key = char.IsAsciiLetter(c) ? KeyCode.A + (char.ToLowerInvariant(c) - 'a') : c == ' ' ? KeyCode.Space : KeyCode.None;
                if (key != KeyCode.None)
                    Input.SetKey(key, true);
                Input.AddText(c);
                F.Frame();
                if (key != KeyCode.None)
                    Input.SetKey(key, false);
            }
            // The last key was let go after its frame, so one more frame is needed to take in the
            // release.
            F.Frame();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Typing_in_a_focused_field_reaches_the_field_and_no_key_reaches_the_game()
    {
        using var s = new Setup();
        s.F.Click(200, 120);
        Assert.True(s.Field.IsFocused);
        s.Type("Hello from a new player");
        // Twenty held W: still nothing for the game.
        s.Input.SetKey(KeyCode.W, true);
        s.F.Frame(); s.F.Frame();
        s.Input.SetKey(KeyCode.W, false);
        Assert.Equal("Hello from a new player", s.Field.Text);
        Assert.Empty(s.Game.Seen);
        // Focus has not been given up, so the keyboard still belongs to the field.
        Assert.True(s.Input.KeyboardOwned);
    }

    [Theory]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.Escape, false)]
    public void Enter_sends_and_Escape_leaves_without_the_game_seeing_the_key_in_that_frame(KeyCode key, bool sends)
    {
        using var s = new Setup();
        s.F.Click(200, 120);
        s.Type("hi");
        // Both keys end the editing within this one frame, yet the game must not see the key that
        // did it.
        s.Tap(key);
        Assert.False(s.Field.IsFocused);
        // Return hands over the text typed so far, "hi", once; Escape hands over nothing.
        Assert.Equal(sends ? ["hi"] : Array.Empty<string>(), s.Sent);
        Assert.Empty(s.Game.Seen);
        // From the next frame on the game has the keyboard again.
        s.Tap(KeyCode.W);
        Assert.Equal(["W"], s.Game.Seen);
        Assert.False(s.Input.KeyboardOwned);
        // A click on the same (still selected) field edits again.
        s.F.Click(200, 120);
        Assert.True(s.Field.IsFocused);
    }

    [Fact]
    public void A_field_that_goes_away_while_editing_gives_the_keyboard_back()
    {
        using var s = new Setup();
        s.F.Click(200, 120);
        s.Field.SceneObject.SetActive(false);
        // Gives the switched-off field a frame to let go of the keyboard before the game's key is
        // tapped.
        s.F.Frame();
        s.Tap(KeyCode.W);
        Assert.Equal(["W"], s.Game.Seen);
    }

    /// <summary>
    /// The caret starts at the end of "hello world", so Shift+Left twice selects "ld" and Ctrl+X
    /// then leaves "hello wor". In the row where Left ends a selection, "d" is selected, Left puts
    /// the caret in front of it, and the next Shift+Left takes "l"; a caret that moved one further
    /// would give "r".
    /// </summary>
    public static TheoryData<string, KeyCode[][], string, string> Edits => new()
    {
        // name, key taps in order (each tap a chord pressed in that order), text after, selection after
        { "Ctrl+A selects all", [[KeyCode.LeftControl, KeyCode.A]], "hello world", "hello world" },
        { "Ctrl+A with the right Control", [[KeyCode.RightControl, KeyCode.A]], "hello world", "hello world" },
        { "Shift+Home selects to the start", [[KeyCode.LeftShift, KeyCode.Home]], "hello world", "hello world" },
        { "Home then Shift+End", [[KeyCode.Home], [KeyCode.LeftShift, KeyCode.End]], "hello world", "hello world" },
        { "Shift+Left twice", [[KeyCode.LeftShift, KeyCode.LeftArrow], [KeyCode.LeftShift, KeyCode.LeftArrow]], "hello world", "ld" },
        { "Left without Shift ends a selection", [[KeyCode.LeftShift, KeyCode.LeftArrow], [KeyCode.LeftArrow], [KeyCode.LeftShift, KeyCode.LeftArrow]], "hello world", "l" },
        { "Ctrl+X cuts the selection", [[KeyCode.LeftShift, KeyCode.LeftArrow], [KeyCode.LeftShift, KeyCode.LeftArrow], [KeyCode.LeftControl, KeyCode.X]], "hello wor", "" },
        { "Ctrl+C then End, Ctrl+V", [[KeyCode.LeftControl, KeyCode.A], [KeyCode.LeftControl, KeyCode.C], [KeyCode.End], [KeyCode.LeftControl, KeyCode.V]], "hello worldhello world", "" },
        { "A typed A after Ctrl was let go is a letter key only", [[KeyCode.LeftControl], [KeyCode.A]], "hello world", "" },
        { "Home, Delete", [[KeyCode.Home], [KeyCode.Delete]], "ello world", "" },
        { "Ctrl+A, Backspace", [[KeyCode.LeftControl, KeyCode.A], [KeyCode.Backspace]], "", "" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Shortcuts_select_and_edit_even_when_typed_faster_than_a_frame(string name, KeyCode[][] taps, string text, string selected)
    {
        // The name just labels the row in the test results.
        _ = name;
        using var s = new Setup();
        s.F.Click(200, 120);
        // The whole text arrives in one frame without key presses and leaves the caret behind its
        // last character, where the rows expect it.
        s.Input.AddText("hello world");
        s.F.Frame();
        foreach (var chord in taps)
            s.Tap(chord);
        Assert.Equal(text, s.Field.Text);
        Assert.Equal(selected, s.Field.SelectedText);
        Assert.True(s.Field.IsFocused);
        Assert.Empty(s.Game.Seen);
    }

    [Fact]
    public void Held_backspace_erases_once_then_repeats_after_half_a_second_until_let_go()
    {
        using var s = new Setup();
        s.F.Click(200, 120);
        // The 38 characters outlast the test, which erases 18 at most: up to 16 in the first hold
        // and 2 in the second.
        const string text = "the quick brown fox jumps over the dog";
        s.Input.AddText(text);
        s.F.Frame();
        void Frames(int n) { for (int i = 0; i < n; i++) s.F.Frame(); }
        s.Input.SetKey(KeyCode.Backspace, true);
        Frames(10);
        // Ten frames are a third of a second, still short of the repeat delay, so just the press
        // has erased.
        Assert.Equal(text.Length - 1, s.Field.Text.Length);
        // Frames are 1/30 s: half a second in, one a frame (the frame on the boundary may fall either way).
        Frames(20);
        // Thirty frames make one second: one character for the press and about fifteen for the
        // half second of repeats.
        Assert.InRange(text.Length - s.Field.Text.Length, 15, 16);
        s.Input.SetKey(KeyCode.Backspace, false);
        int left = s.Field.Text.Length;
        Frames(20);
        Assert.Equal(left, s.Field.Text.Length);
        // A five-second hitch: the press, then one repeat, not a burst.
        s.Input.SetKey(KeyCode.Backspace, true);
        // This long frame takes in the press. The normal one after it is past the delay and
        // repeats once, which makes two characters in all.
        s.F.Frame(5);
        s.F.Frame();
        Assert.Equal(left - 2, s.Field.Text.Length);
    }
}
