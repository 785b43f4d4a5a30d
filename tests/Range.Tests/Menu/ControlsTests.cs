/*
 * Exercises the interface controls (text field, toggle, drop-down, scroll view) through simulated
 * mouse and keyboard input. Each test builds its own Rig, which registers a small scene holding
 * one of each control, loads it and runs frames before any input is sent. Clicks and keys then go
 * through the host, so focus and hit testing take part as well as the control itself. Keys reach
 * whichever control has the focus, so the order of clicks and key presses within a test matters.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class ControlsTests
{
    private sealed class Rig : IDisposable
    {
        public readonly MenuHost M = new();
        /// <summary>
        /// These control fields are filled by the scene's build callback, so they stay null until
        /// LoadNow has run in the constructor.
        /// </summary>
        public InputField Field = null!;
        public Toggle Toggle = null!;
        public Dropdown Drop = null!;
        public ScrollView Scroll = null!;
        public Button Behind = null!;
        public int BehindClicks;
        /// <summary>
        /// Each value the drop-down announces, in order. A pick that changes nothing must leave no
        /// entry.
        /// </summary>
        public readonly List<int> Values = new();

        public Rig()
        {
            M.Host.Scenes.Register("Fixture", b =>
            {
                var canvas = Ui.Canvas(b, "Canvas");
                Field = Ui.InputField(b, canvas, "Field", "Name...", At.Center(0, -400).Sized(600, 80));
                Toggle = Ui.Toggle(b, canvas, "Toggle", "On", At.Center(0, -280).Sized(300, 70));
                Drop = Ui.Dropdown(b, canvas, "Drop", new[] { "A", "B", "C" }, At.Center(0, -180).Sized(400, 70));
                Drop.OnValueChanged(Values.Add);
                // Under the open list's rows: a click meant for the list must not reach it.
                Behind = Ui.Button(b, canvas, "Behind", "Behind", At.Center(0, -90).Sized(400, 70), onClick: () => BehindClicks++);
                Scroll = Ui.ScrollView(b, canvas, "Scroll", At.Center(0, 250).Sized(1000, 200), 3000);
                // Positions step by 500 from 250, so Item5 sits at 2750 of the 3000 wide content,
                // well outside the 1000 wide view until it scrolls.
                for (int i = 0; i < 6; i++) Ui.Button(b, Scroll.Owner.Child("Content")!, "Item" + i, "I" + i, At.Anchor(new(0, 0.5f), 250 + i * 500, 0).Sized(400, 160));
            });
            M.Host.Scenes.LoadNow("Fixture");
            M.Frames();
        }

        public void Dispose() => M.Dispose();
    }

    /// <summary>
    /// The 26 letters stop at the 20th. Tab and the bell character are dropped from the middle
    /// without ending the input, and the emoji, two chars in UTF-16, disappears whole while the x
    /// after it is kept.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("Zoë Ñúñez", "Zoë Ñúñez")]
    [InlineData("a\tb\u0007c", "abc")]
    [InlineData("\U0001F600x", "x")]
    public void The_field_takes_printable_characters_up_to_20(string typed, string kept)
    {
        using var r = new Rig();
        r.M.Click("Field");
        r.M.Type(typed);
        Assert.Equal(kept, r.Field.Text);
    }

    [Fact]
    public void The_field_edits_at_its_caret_and_shows_it_only_while_focused()
    {
        using var r = new Rig();
        var shown = r.Field.TextComponent!;
        var placeholder = r.M.Obj("Placeholder");
        Assert.True(placeholder.ActiveSelf);
        r.M.Click("Field");
        Assert.False(placeholder.ActiveSelf);
        r.M.Type("Rosa");
        // The caret is drawn as a bar inside the shown text only; Field.Text never contains it.
        Assert.Equal("Rosa|", shown.Text);
        r.M.Key(Key.Left);
        r.M.Key(Key.Left);
        // Two steps left put the caret at "Ro|sa", so Backspace takes the o before it. Delete then
        // takes the s after it, and typing o at "R|a" gives "Roa".
        r.M.Key(Key.Backspace);
        Assert.Equal("Rsa", r.Field.Text);
        Assert.Equal("R|sa", shown.Text);
        r.M.Key(Key.Delete);
        r.M.Type("o");
        Assert.Equal("Roa", r.Field.Text);
        r.M.Key(Key.Home);
        r.M.Key(Key.Backspace); // nothing before the caret
        Assert.Equal("Roa", r.Field.Text);
        r.M.Click("Toggle"); // focus moves away
        Assert.Equal("Roa", shown.Text);
        Assert.True(r.Toggle.IsOn);
        // Clearing the text from code, with the focus elsewhere, must bring the placeholder back
        // too.
        r.Field.Text = "";
        Assert.True(placeholder.ActiveSelf);
    }

    [Fact]
    public void The_toggle_flips_by_click_and_by_keyboard_and_shows_its_check_mark()
    {
        using var r = new Rig();
        var seen = new List<bool>();
        r.Toggle.OnValueChanged(seen.Add);
        r.M.Click("Toggle");
        Assert.True(r.Toggle.Checkmark!.ActiveSelf);
        // The click left the focus on the toggle, so Space goes to it without another step.
        r.M.Key(Key.Space);
        Assert.False(r.Toggle.IsOn);
        Assert.False(r.Toggle.Checkmark.ActiveSelf);
        r.Toggle.SetIsOnWithoutNotify(true);
        // Two entries, not three: the silent setter changed the state but did not call the
        // listener.
        Assert.Equal(new[] { true, false }, seen);
        r.Toggle.Interactable = false;
        r.M.Click("Toggle");
        Assert.True(r.Toggle.IsOn);
    }

    [Fact]
    public void The_drop_down_opens_over_everything_picks_by_mouse_and_keyboard_and_closes_on_a_click_outside()
    {
        using var r = new Rig();
        r.M.Click("Drop");
        Assert.True(r.Drop.IsOpen);
        Assert.True(Dropdown.AnyOpen(r.M.Host));
        // The list is the last thing drawn on its canvas, and its rows catch the pointer over the button behind.
        Assert.Equal(r.M.Obj("Canvas").Children[^1], r.Drop.ListObject);
        // A click where the button behind lies lands on the list's first row.
        r.M.Click(r.Behind.Owner);
        Assert.Equal(0, r.BehindClicks);
        Assert.False(r.Drop.IsOpen);
        // The first row is "A", which is already the value, so picking it closes the list without
        // a notification.
        Assert.Empty(r.Values);
        r.M.Click("Drop");
        // "Item 1", with a space, is a row of the open list; the scroll view's buttons are named
        // without one.
        r.M.Click(r.Drop.ListObject!.Descendant("Item 1")!);
        Assert.False(r.Drop.IsOpen);
        Assert.Equal(1, r.Drop.Value);
        Assert.Equal("B", r.Drop.CaptionText!.Text);
        Assert.Equal(0, r.BehindClicks);

        // Keyboard: Enter opens, Down twice stops at the last option, Enter picks.
        r.M.Key(Key.Enter);
        Assert.True(r.Drop.IsOpen);
        r.M.Key(Key.Down);
        r.M.Key(Key.Down);
        Assert.Equal(2, r.Drop.Highlighted);
        r.M.Key(Key.Enter);
        Assert.Equal(2, r.Drop.Value);
        Assert.Equal(new[] { 1, 2 }, r.Values);

        // Escape closes without a change; a click outside closes too.
        r.M.Key(Key.Enter);
        // Up moves only the highlight. The value changes on Enter, so Escape can drop the move.
        r.M.Key(Key.Up);
        r.M.Key(Key.Escape);
        Assert.False(r.Drop.IsOpen);
        Assert.Equal(2, r.Drop.Value);
        r.M.Click("Drop");
        r.M.Input.Pointer = new(100, 1000);
        r.M.Input.Left = true;
        r.M.Frames();
        r.M.Input.Left = false;
        r.M.Frames();
        Assert.False(r.Drop.IsOpen);
        Assert.Equal(new[] { 1, 2 }, r.Values);
    }

    [Fact]
    public void The_scroll_view_drags_and_wheels_within_its_content_and_a_drag_is_not_a_click()
    {
        using var r = new Rig();
        int clicks = 0;
        r.M.Obj("Item0").Get<Button>()!.OnClick(() => clicks++);
        var start = r.M.Obj("Item0").Rect!.WorldRect.Center;
        r.M.Input.Pointer = start;
        r.M.Frames();
        r.M.Input.Left = true;
        // Press, move and release each get their own frame, so the control sees a drag and not a
        // jump.
        r.M.Frames();
        r.M.Input.Pointer = start - new Vector2(300, 0);
        r.M.Frames();
        r.M.Input.Left = false;
        r.M.Frames();
        Assert.Equal(-300f, r.Scroll.Position);
        // The content moved along with the pointer, so the release still happens over Item0. Only
        // the drag itself keeps it from counting as a click.
        Assert.Equal(0, clicks);

        // Each wheel turn is far larger than the content, so the position must stop at the ends:
        // 1000 minus 3000 gives -2000 on one side, 0 on the other.
        r.M.Input.Wheel = -100;
        r.M.Frames();
        Assert.Equal(-2000f, r.Scroll.Position); // 3000 wide in a 1000 view
        r.M.Input.Wheel = 100;
        r.M.Frames();
        Assert.Equal(0f, r.Scroll.Position);

        r.M.Click("Item0");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tab_onto_a_button_out_of_view_scrolls_it_into_view()
    {
        using var r = new Rig();
        var item = r.M.Obj("Item5");
        var view = r.Scroll.Owner.Rect!.WorldRect;
        // Focus is set directly on Item4, so the one arrow press that follows lands on Item5.
        r.M.Host.Interface.Focus(r.M.Obj("Item4").Get<Button>());
        r.M.Key(Key.Right); // a button does not use arrows: the focus walks on
        Assert.Same(item.Get<Button>(), r.M.Host.Interface.Focused);
        var rect = item.Rect!.WorldRect;
        // The button's full width has to be inside the view, not just an edge of it.
        Assert.True(rect.X >= view.X && rect.Right <= view.Right);
    }
}
