/*
 * Drives the interface's focus, press, back and hover handling through simulated keys, pad buttons
 * and pointer, one frame at a time. FocusScreen builds the scene the tests share in form, though
 * each test creates its own: four buttons on one layer and a hidden dialog on a higher one. Its
 * Key and Pad helpers queue an input and run a frame, after which tests read Focused, Pressed or a
 * button's Hovered. Pointer tests queue their own input and call Step, and some need a second
 * frame because hover lags behind layout.
 */
using System.Numerics;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.UI;

/// <summary>
/// A screen of four buttons in a square and a dialog that can open over it:
///   TopLeft   TopRight
///   BottomLeft BottomRight
/// </summary>
public sealed class FocusScreen : IDisposable
{
    /// <summary>
    /// The property initialisers below run before this body, so T, Buttons and Pressed are ready
    /// for use here. The dialog is built in full and then hidden before the first frame, so the
    /// focus starts on the screen's buttons.
    /// </summary>
    public FocusScreen()
    {
        var layer = T.Host.CreateObject("Screen");
        layer.AddComponent<UiLayer>().SortOrder = 1;
        Screen = layer;
        foreach (var (name, x, y) in new[] { ("TopLeft", 400f, 200f), ("TopRight", 880f, 200f), ("BottomLeft", 400f, 500f), ("BottomRight", 880f, 500f) })
            Buttons[name] = Button(layer, name, new Vector2(x, y));

        Dialog = T.Host.CreateObject("Dialog");
        Dialog.AddComponent<UiLayer>().SortOrder = 2;
        var cover = T.Host.CreateObject("Cover", Dialog).AddComponent<UiImage>();
        // Stretched over the whole screen and blocking, the cover is what keeps the pointer and
        // the focus away from the buttons behind the dialog.
        cover.Stretch = true;
        cover.Blocking = true;
        Buttons["Ok"] = Button(Dialog, "Ok", new Vector2(540, 360));
        Buttons["Cancel"] = Button(Dialog, "Cancel", new Vector2(740, 360));
        // This handler joins the one Button already added, so pressing Cancel both records its
        // name and hides the dialog.
        Buttons["Cancel"].OnClick(() => Dialog.SetActive(false));
        // With no Handler set, the back hook presses the button it sits on, so Esc or pad B acts
        // like a click on Cancel.
        Buttons["Cancel"].SceneObject.AddComponent<UiBack>();
        Dialog.SetActive(false);
        T.Step();
    }

    public TestHost T { get; } = new();
    public SceneObject Screen { get; }
    public SceneObject Dialog { get; }
    public Dictionary<string, UiButton> Buttons { get; } = new();
    public List<string> Pressed { get; } = new();

    /// <summary>
    /// Null when nothing has the focus, as when the screen is hidden and no dialog is open.
    /// </summary>
    public string? Focused => T.Host.Ui.Focused?.SceneObject.Name;

    private UiButton Button(SceneObject parent, string name, Vector2 at)
    {
        var b = T.Host.CreateObject(name, parent).AddComponent<UiButton>();
        b.Anchor = Vector2.Zero;
        b.Offset = at;
        b.Size = new Vector2(160, 60);
        b.OnClick(() => Pressed.Add(name));
        return b;
    }

    /// <summary>
    /// A press gets a frame of its own, so a row of calls moves the focus one step per key.
    /// </summary>
    public void Key(Key k)
    {
        T.PressKey(k);
        T.Step();
    }

    public void Pad(PadButton b)
    {
        T.Input.Enqueue(h => h.Input.PressPad(b));
        T.Step();
    }

    public void Dispose() => T.Dispose();
}

public class UiSystemTests
{
    /// <summary>
    /// The third row walks the square: TopRight, BottomRight, BottomLeft and back to TopLeft. In
    /// the last row S goes down to BottomRight and A goes left to BottomLeft.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", new[] { Key.Right }, "TopRight")]
    [InlineData("TopLeft", new[] { Key.Down }, "BottomLeft")]
    [InlineData("TopLeft", new[] { Key.Right, Key.Down, Key.Left, Key.Up }, "TopLeft")]
    [InlineData("TopLeft", new[] { Key.Left, Key.Up }, "TopLeft")]      // nothing that way: the focus stays
    [InlineData("TopRight", new[] { Key.S, Key.A }, "BottomLeft")]       // the letter keys move it too
    public void The_arrows_move_the_focus_to_the_nearest_button_that_way(string from, Key[] keys, string to)
    {
        using var s = new FocusScreen();
        Assert.True(s.T.Host.Ui.Focus(s.Buttons[from]));
        foreach (var k in keys) s.Key(k);
        Assert.Equal(to, s.Focused);
        // Moving the focus must not press anything on the way.
        Assert.Empty(s.Pressed);
    }

    [Fact]
    public void The_screen_starts_on_its_preferred_button_and_confirm_presses_the_focused_one()
    {
        using var s = new FocusScreen();
        Assert.Equal("TopLeft", s.Focused);
        // Setting the preference does not by itself move the focus in this test; the screen is
        // hidden for a frame and shown again so that it chooses its starting button afresh.
        s.Buttons["BottomRight"].PreferredFocus = true;
        s.Screen.SetActive(false);
        s.T.Step();
        s.Screen.SetActive(true);
        s.T.Step();
        Assert.Equal("BottomRight", s.Focused);

        // Enter presses BottomRight, Up leads to TopRight for Space, and the pad's left leads to
        // TopLeft for A, so the recorded order also proves each move between presses.
        s.Key(Key.Enter);
        s.Key(Key.Up);
        s.Key(Key.Space);
        s.Pad(PadButton.DpadLeft);
        s.Pad(PadButton.A);
        Assert.Equal(["BottomRight", "TopRight", "TopLeft"], s.Pressed);
    }

    [Fact]
    public void A_dialog_takes_the_focus_and_back_closes_it_and_gives_the_focus_back()
    {
        using var s = new FocusScreen();
        // The focus is put somewhere other than the default, so that its return after closing can
        // be told from a fresh start on TopLeft.
        s.T.Host.Ui.Focus(s.Buttons["BottomRight"]);
        s.Dialog.SetActive(true);
        s.T.Step();
        Assert.Equal("Ok", s.Focused);

        // The buttons behind the dialog's cover cannot be reached.
        s.Key(Key.Down);
        // Cancel lies level with Ok, so nothing in the dialog is further down; the lower buttons
        // of the screen would be, were they not covered.
        Assert.Equal("Ok", s.Focused);
        s.Key(Key.Right);
        Assert.Equal("Cancel", s.Focused);

        s.Pad(PadButton.B);
        Assert.False(s.Dialog.ActiveSelf);
        Assert.Equal(["Cancel"], s.Pressed);
        // The focus is already back at the end of the frame in which the dialog closed, with no
        // further Step.
        Assert.Equal("BottomRight", s.Focused);

        // Closed and opened again, the dialog starts afresh.
        s.Dialog.SetActive(true);
        s.T.Step();
        // Cancel had the focus when the dialog closed, but that is not remembered: it opens on Ok
        // again.
        Assert.Equal("Ok", s.Focused);
    }

    [Fact]
    public void Esc_that_closes_a_dialog_is_not_also_a_pause()
    {
        using var s = new FocusScreen();
        bool paused = false, pausedBehind = false;
        s.Dialog.SetActive(true);
        s.T.Step();
        s.T.Input.Enqueue(h => h.Input.PressKey(Key.Escape));
        // The request is sampled as the frame ends, inside Step, and kept with "or", so it is not
        // missed if it lasts a single frame.
        s.T.Host.FrameEnded += () => paused |= s.T.Host.Input.PauseRequested;
        s.T.Step();
        Assert.False(s.Dialog.ActiveSelf);
        Assert.False(paused);

        // Without a back target the pause goes through.
        s.T.Input.Enqueue(h => h.Input.PressKey(Key.Escape));
        // A second flag, hooked up after the first Esc was handled, can be set only by the second
        // one.
        s.T.Host.FrameEnded += () => pausedBehind |= s.T.Host.Input.PauseRequested;
        s.T.Step();
        Assert.True(pausedBehind);
    }

    [Fact]
    public void While_a_screen_holds_the_focus_the_keys_do_not_steer_behind_it_and_without_one_they_do()
    {
        using var s = new FocusScreen();
        bool left = false;
        s.T.Host.FrameEnded += () => left |= s.T.Host.Input.ActionDown(InputAction.LaneLeft);
        // TopLeft has no button to its left, so the focus stays put, yet the key must still not
        // reach the lane action.
        s.Key(Key.Left);
        Assert.False(left);

        s.Screen.SetActive(false);
        // The focus is given up during a frame, so one must pass before the key can steer.
        s.T.Step();
        Assert.Null(s.Focused);
        s.Key(Key.Left);
        Assert.True(left);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_or_are_marked_unfocusable_are_skipped()
    {
        using var s = new FocusScreen();
        s.Buttons["TopRight"].Interactable = false;
        s.Buttons["BottomLeft"].Focusable = false;
        // A frame passes first, so the keys below meet buttons whose new state has been taken in.
        s.T.Step();
        s.Key(Key.Right);
        // TopRight is the direct neighbour but cannot be pressed, so the move falls to the other
        // button on the right. The way back likewise passes over BottomLeft and ends on TopLeft.
        Assert.Equal("BottomRight", s.Focused);
        s.Key(Key.Left);
        Assert.Equal("TopLeft", s.Focused);
    }

    [Fact]
    public void A_chooser_takes_left_and_right_itself_and_a_mouse_click_moves_the_focus()
    {
        using var s = new FocusScreen();
        var steps = new List<int>();
        // With Adjust set, right arrives as 1 and left as -1, and the focus does not move to
        // TopRight.
        s.Buttons["TopLeft"].Adjust = steps.Add;
        s.Key(Key.Right);
        s.Pad(PadButton.DpadLeft);
        Assert.Equal([1, -1], steps);
        Assert.Equal("TopLeft", s.Focused);

        var at = s.Buttons["BottomRight"].ScreenRect.Center;
        // A click takes two frames, button down and then release over the same point. The single
        // entry in Pressed shows that the two adjust steps were not presses.
        s.T.Input.Enqueue(h => { h.Input.PointerPosition = at; h.Input.PointerHeld = true; h.Input.PointerPressed = true; });
        s.T.Step();
        s.T.Input.Enqueue(h => { h.Input.PointerPosition = at; h.Input.PointerReleased = true; });
        s.T.Step();
        Assert.Equal(["BottomRight"], s.Pressed);
        Assert.Equal("BottomRight", s.Focused);
    }

    [Fact]
    public void Only_the_button_under_the_pointer_is_hovered_and_a_copy_of_it_clears_with_it()
    {
        using var s = new FocusScreen();
        void PointAt(Vector2 p)
        {
            s.T.Input.Enqueue(h => h.Input.PointerPosition = p);
            s.T.Step();
        }
        var topLeft = s.Buttons["TopLeft"];
        PointAt(topLeft.ScreenRect.Center);
        Assert.True(topLeft.Hovered);

        UiButton? copy = null;
        // The copy is queued ahead of the pointer move and runs in the same frame, so it is made
        // while TopLeft is still hovered. It must not carry that state along.
        s.T.Input.Enqueue(h => copy = h.Copy(topLeft.SceneObject, s.Screen).GetComponent<UiButton>());
        PointAt(s.Buttons["BottomRight"].ScreenRect.Center);
        Assert.Equal(["BottomRight"], s.Buttons.Values.Where(b => b.Hovered).Select(b => b.SceneObject.Name));
        // The copy is not in Buttons, so the check above does not cover it.
        Assert.False(copy!.Hovered);

        PointAt(new Vector2(5, 5));
        Assert.DoesNotContain(s.Buttons.Values, b => b.Hovered);
    }

    [Fact]
    public void A_back_hook_without_a_button_runs_its_handler()
    {
        using var s = new FocusScreen();
        int asked = 0;
        // The hook sits on the screen object, which has no button to press, so Handler runs
        // instead: once for Backspace and once for the pad's Back.
        s.Screen.AddComponent<UiBack>().Handler = () => asked++;
        s.Key(Key.Backspace);
        s.Pad(PadButton.Back);
        Assert.Equal(2, asked);
    }

    /// <summary>
    /// The pointer rests on a button that has the focus; then one thing changes what it can reach,
    /// with no key pressed and the pointer still: the focus follows by the next frame, the hover by the one after.
    /// </summary>
    [Theory]
    [InlineData("a cover slides over it", false, "TopRight")]
    [InlineData("a cover over it starts to block", false, "TopRight")]
    [InlineData("a cover over it is shown", false, "TopRight")]
    [InlineData("it cannot be pressed", false, "TopRight")]
    [InlineData("it is switched off", false, "TopRight")]
    [InlineData("it is hidden", false, "TopRight")]
    [InlineData("it leaves every layer", true, "TopRight")]   // outside the layers its hover is its own
    [InlineData("it moves into a hidden dialog", false, "TopRight")]
    [InlineData("it moves from under the pointer", false, "TopLeft")]
    [InlineData("a dialog opens", false, "Ok")]
    [InlineData("its layer is switched off", false, null)]
    public void Hover_and_focus_follow_what_changes_under_a_still_pointer(string change, bool hovered, string? focused)
    {
        using var s = new FocusScreen();
        var topLeft = s.Buttons["TopLeft"];
        // A cover in front of the buttons, out of the way for now.
        var cover = s.T.Host.CreateObject("Cover", s.Screen).AddComponent<UiImage>();
        cover.Anchor = Vector2.Zero;
        cover.Pivot = Vector2.Zero;
        // From (1000, 600) the cover reaches none of the buttons. Moved to (350, 150) it spans 350
        // to 650 by 150 to 350, which takes in the pointer's place on TopLeft.
        cover.Offset = new Vector2(1000, 600);
        cover.Size = new Vector2(300, 200);
        cover.Blocking = true;
        var at = topLeft.ScreenRect.Center;
        s.T.Input.Enqueue(h => h.Input.PointerPosition = at);
        s.T.Step(2);
        Assert.True(topLeft.Hovered);
        Assert.Equal("TopLeft", s.Focused);

        switch (change)
        {
            case "a cover slides over it": cover.Offset = new Vector2(350, 150); break;
            // The cover is first laid over the button without blocking, and the hover is checked
            // to have survived. Switching Blocking on is then the one change under test; the
            // hidden cover below is prepared in the same way.
            case "a cover over it starts to block":
                cover.Blocking = false;
                cover.Offset = new Vector2(350, 150);
                s.T.Step(2);
                Assert.True(topLeft.Hovered);
                cover.Blocking = true;
                break;
            case "a cover over it is shown":
                cover.SceneObject.SetActive(false);
                cover.Offset = new Vector2(350, 150);
                s.T.Step(2);
                Assert.True(topLeft.Hovered);
                cover.SceneObject.SetActive(true);
                break;
            case "it cannot be pressed": topLeft.Interactable = false; break;
            case "it is switched off": topLeft.Enabled = false; break;
            case "it is hidden": topLeft.SceneObject.SetActive(false); break;
            case "it leaves every layer": topLeft.SceneObject.SetParent(null, keepWorldPosition: false); break;
            case "it moves into a hidden dialog": topLeft.SceneObject.SetParent(s.Dialog, keepWorldPosition: false); break;
            // The button moves down by 150, more than its height of 60, so the pointer no longer
            // touches it. It can still be pressed, so it keeps the focus.
            case "it moves from under the pointer": topLeft.Offset = new Vector2(400, 350); break;
            case "a dialog opens": s.Dialog.SetActive(true); break;
            // The dialog is hidden, so with this layer off no button is left to take the focus and
            // it becomes null.
            case "its layer is switched off": s.Screen.GetComponent<UiLayer>()!.Enabled = false; break;
        }
        s.T.Step();
        Assert.Equal(focused, s.Focused);
        // The pointer is looked at before the frame's layout, so a move shows one frame later.
        s.T.Step();
        Assert.Equal(hovered, topLeft.Hovered);
        Assert.Equal(focused, s.Focused);
    }
}
