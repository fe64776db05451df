/*
 * Checks how keys, pad buttons and scripted input become game actions, and how those bindings are
 * changed, saved and captured. Most tests press keys or buttons on a fresh InputState and ask
 * which actions are down, so the binding table is checked through its effect as well as by its
 * lists. The rebinding tests arm the state's Rebinder first; the next key press then goes to the
 * capture instead of to the game. Only the scripted test runs a whole host, because its presses
 * are tied to frame numbers.
 */
using LaneRunner.Platform.Input;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Input;

public class InputBindingsTests
{
    [Theory]
    [InlineData(Key.Left, InputAction.LaneLeft)]
    [InlineData(Key.D, InputAction.LaneRight)]
    [InlineData(Key.W, InputAction.Jump)]
    [InlineData(Key.Down, InputAction.Slide)]
    [InlineData(Key.P, InputAction.Pause)]
    [InlineData(Key.Escape, InputAction.Back)]
    [InlineData(Key.Space, InputAction.Confirm)]
    public void Default_keys_press_their_actions(Key key, InputAction action)
    {
        var input = new InputState();
        input.PressKey(key);
        Assert.True(input.ActionDown(action));
    }

    /// <summary>
    /// A and B appear twice because one button may press several actions at once: A is both Jump
    /// and Confirm, B both Slide and Back.
    /// </summary>
    [Theory]
    [InlineData(PadButton.DpadLeft, InputAction.LaneLeft)]
    [InlineData(PadButton.A, InputAction.Jump)]
    [InlineData(PadButton.A, InputAction.Confirm)]
    [InlineData(PadButton.B, InputAction.Slide)]
    [InlineData(PadButton.B, InputAction.Back)]
    [InlineData(PadButton.Start, InputAction.Pause)]
    public void Default_pad_buttons_press_their_actions(PadButton button, InputAction action)
    {
        var input = new InputState();
        input.PressPad(button);
        Assert.True(input.ActionDown(action));
    }

    [Fact]
    public void A_rebound_move_follows_its_new_key_and_reset_brings_the_defaults_back()
    {
        var input = new InputState();
        // SetKeys replaces the whole key list, so Left stops pressing LaneLeft, while the pad
        // buttons of the same action stay as they were.
        input.Bindings.SetKeys(InputAction.LaneLeft, Key.J);
        input.PressKey(Key.Left);
        Assert.False(input.ActionDown(InputAction.LaneLeft));
        Assert.True(input.ActionDown(InputAction.FocusLeft)); // the menus keep their arrows
        input.PressKey(Key.J);
        Assert.True(input.ActionDown(InputAction.LaneLeft));
        Assert.Equal([PadButton.DpadLeft], input.Bindings.PadsOf(InputAction.LaneLeft));

        input.Bindings.ResetToDefaults();
        Assert.Equal([Key.Left, Key.A], input.Bindings.KeysOf(InputAction.LaneLeft));
    }

    [Fact]
    public void The_text_form_reads_back_what_it_wrote()
    {
        var a = InputBindings.Defaults();
        a.Set(InputAction.Jump, [Key.Space, Key.Digit1], [PadButton.Y]);
        // Starting from the defaults, b can match a only if the text really carried the changed
        // Jump binding over.
        var b = InputBindings.Defaults();
        Assert.True(b.TryLoadText(a.ToText()));
        Assert.Equal(a.ToText(), b.ToText());
        Assert.Equal([Key.Space, Key.Digit1], b.KeysOf(InputAction.Jump));
    }

    /// <summary>
    /// Loading is all or nothing: in the second case the Jump entry is good, but the unknown Fly
    /// after it must keep Jump from changing too. A number or None is refused as a key name, and so
    /// is an entry with more than one slash between keys and buttons.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Jump=Space/Y;Fly=Up")]
    [InlineData("Jump=Spacebar")]
    [InlineData("Jump=Space/Z")]
    [InlineData("Jump=5")]
    [InlineData("Jump=None")]
    [InlineData("Jump")]
    [InlineData("Jump=Up/A/B")]
    public void A_damaged_text_changes_nothing(string text)
    {
        var b = InputBindings.Defaults();
        string before = b.ToText();
        Assert.False(b.TryLoadText(text));
        Assert.Equal(before, b.ToText());
    }

    [Fact]
    public void A_scripted_pad_button_presses_its_actions_in_its_frame()
    {
        using var t = new TestHost();
        var seen = new List<(long, bool, bool)>();
        // Each script line gives a frame number, the device and a button, whose name is read
        // without regard to case.
        t.Host.InputScript = InputScript.Parse("3 pad dpadleft\n5 pad Start");
        t.Host.FrameEnded += () => seen.Add((t.Host.Clock.FrameCount, t.Host.Input.PadDown(PadButton.DpadLeft), t.Host.Input.PauseRequested));
        t.Step(6);
        // Frames with neither flag set are filtered out, so this also proves that each press lasts
        // for its own frame only.
        Assert.Equal([(3L, true, false), (5L, false, true)], seen.Where(s => s.Item2 || s.Item3));
    }

    [Theory]
    [InlineData(Key.J, false)]  // a free key
    [InlineData(Key.Up, true)]  // the jump's own key: the jump takes the lane's old key in exchange
    public void A_captured_key_becomes_the_moves_key_and_that_press_does_nothing_else(Key key, bool swaps)
    {
        var input = new InputState();
        int changed = 0;
        input.Rebinder.Changed += () => changed++;
        input.Rebinder.CaptureNextKey(BindableAction.LaneLeft);

        input.PressKey(key);
        Assert.False(input.KeyDown(key));
        Assert.False(input.ActionDown(InputAction.LaneLeft));
        Assert.False(input.ActionDown(InputAction.Jump));
        Assert.Null(input.Rebinder.Capturing);
        // A swap alters two actions but still raises Changed once.
        Assert.Equal(1, changed);
        Assert.Equal(KeyRebinder.Name(key), input.Rebinder.KeyName(BindableAction.LaneLeft));
        Assert.Equal(swaps ? "←" : "↑", input.Rebinder.KeyName(BindableAction.Jump));

        // The same key counts now because the capture has ended and its first press was never
        // recorded as down.
        input.PressKey(key);
        Assert.True(input.ActionDown(InputAction.LaneLeft));
    }

    /// <summary>
    /// The cast relies on both enums giving the same number to each bindable action except Pause,
    /// which is mapped by name.
    /// </summary>
    private static InputAction ActionOf(BindableAction a) => a == BindableAction.Pause ? InputAction.Pause : (InputAction)(int)a;

    /// <summary>Every move given the key of every other bindable action, Pause included.</summary>
    public static TheoryData<BindableAction, BindableAction> MoveAndOtherAction()
    {
        var data = new TheoryData<BindableAction, BindableAction>();
        foreach (var move in new[] { BindableAction.LaneLeft, BindableAction.LaneRight, BindableAction.Jump, BindableAction.Slide })
            foreach (var other in Enum.GetValues<BindableAction>())
                if (other != move) data.Add(move, other);
        return data;
    }

    [Theory]
    [MemberData(nameof(MoveAndOtherAction))]
    public void A_move_given_another_actions_key_swaps_keys_with_it_and_both_still_work(BindableAction move, BindableAction other)
    {
        var input = new InputState();
        var bindings = input.Bindings;
        InputAction mine = ActionOf(move), theirs = ActionOf(other);
        // The key lists are copied before the capture, so the later comparisons use the old
        // bindings.
        var before = Enum.GetValues<InputAction>().ToDictionary(a => a, a => bindings.KeysOf(a).ToArray());
        // Pause's first key, Esc, cancels a capture, so its other key is the one to take.
        Key taken = before[theirs].First(k => k != Key.Escape);
        Key given = before[mine][0];

        input.Rebinder.CaptureNextKey(move);
        input.PressKey(taken);

        // Only the first key of the move is replaced, and the other action gets the old one in the
        // same position. With LaneLeft on Left and A, taking P from Pause gives LaneLeft P and A,
        // and Pause Esc and Left.
        Assert.Equal([taken, .. before[mine][1..]], bindings.KeysOf(mine));
        Assert.Equal(before[theirs].Select(k => k == taken ? given : k), bindings.KeysOf(theirs));
        foreach (var a in Enum.GetValues<BindableAction>().Select(ActionOf).Where(a => a != mine && a != theirs))
            Assert.Equal(before[a], bindings.KeysOf(a));

        input.BeginFrame();
        input.PressKey(taken);
        Assert.True(input.ActionDown(mine) && !input.ActionDown(theirs), $"{taken} does not press {mine} alone");
        // Without a new frame the move pressed above would still be down, and the check that the
        // other action is pressed alone would fail.
        input.BeginFrame();
        input.PressKey(given);
        Assert.True(input.ActionDown(theirs) && !input.ActionDown(mine), $"{given} does not press {theirs} alone");
    }

    [Fact]
    public void Escape_cancels_a_capture_and_is_swallowed()
    {
        var input = new InputState();
        // Pause is the telling choice here, since Esc is its own key and would request a pause if
        // the press got through.
        input.Rebinder.CaptureNextKey(BindableAction.Pause);
        input.PressKey(Key.Escape);
        Assert.False(input.PauseRequested);
        Assert.Null(input.Rebinder.Capturing);
        Assert.Equal("Esc", input.Rebinder.KeyName(BindableAction.Pause));
    }
}
