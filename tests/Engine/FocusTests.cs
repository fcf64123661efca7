/*
 * Steps a headless host frame by frame and checks which widget holds the focus, whether the focus
 * is shown, and which buttons were pressed. xUnit makes a new instance for each test case, so the
 * canvas, the scope, the three buttons and the list of presses start fresh every time. Each
 * button's listener adds its name to that list, so the list shows which button was pressed and how
 * often. Tests that must arrange or read something around a single frame tap through the input and
 * step the host themselves.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.UI;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>The focus the keys and a gamepad drive: moves, presses, the back key, covered screens and the pointer.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _pressed = new();
    private readonly Canvas _canvas;
    private readonly FocusScope _scope;
    private readonly Button _left, _right, _below;

    // Two buttons side by side and one under the left one, in a scope whose back is the one below
    public FocusTests()
    {
        _canvas = _host.Runtime.AddCanvas();
        // Vertical offsets grow downwards: -100 is the upper row and 100 the lower. That also
        // gives the reading order left, right, below that the Tab test expects.
        _left = Add("left", new Vector2(-200, -100));
        _right = Add("right", new Vector2(200, -100));
        _below = Add("below", new Vector2(-200, 100));
        _scope = _canvas.SceneObject.AddComponent<FocusScope>();
        _scope.BackButton = _below;
        // The scope takes its first focus during this frame, so every test begins with the left
        // button focused but not shown.
        _host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    private Button Add(string name, Vector2 offset)
    {
        Button b = _canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, offset, new Vector2(160, 80));
        b.AddListener(() => _pressed.Add(name));
        return b;
    }

    private UiSystem Ui => _host.Runtime.Ui;

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_Enter_presses_it_once()
    {
        Assert.Same(_left, Ui.FocusedWidget);
        Assert.False(Ui.FocusVisible);

        // The first arrow only shows where the focus is
        _host.TapKey(Key.Right);
        Assert.True(Ui.FocusVisible);
        Assert.Same(_left, Ui.FocusedWidget);
        _host.TapKey(Key.Right);
        Assert.Same(_right, Ui.FocusedWidget);
        // No button lies further right, so the focus stays put instead of wrapping round.
        _host.TapKey(Key.Right);
        Assert.Same(_right, Ui.FocusedWidget);
        _host.TapKey(Key.PadLeft);
        _host.TapKey(Key.Down);
        Assert.Same(_below, Ui.FocusedWidget);

        _host.Input.TapKey(Key.Enter);
        _host.StepFrames(1);
        Assert.Equal(new[] { "below" }, _pressed);
        // The press was the focus's: nothing later in the frame saw the key
        Assert.False(_host.Input.WasKeyPressed(Key.Enter));
    }

    [Theory]
    [InlineData(false, new[] { "left", "right", "below", "left" })]
    [InlineData(true, new[] { "left", "below", "right", "left" })]
    public void Tab_walks_the_reading_order_and_Shift_Tab_walks_it_back(bool shift, string[] expected)
    {
        // The first Tab only shows the focus, so the list starts at "left". The three taps in the
        // loop then go once round and wrap back to "left".
        _host.TapKey(Key.Tab);
        var seen = new List<string> { Name(Ui.FocusedWidget) };
        // Pressed and never released, so Shift stays down through all three taps.
        if (shift) _host.Input.PressKey(Key.LeftShift);
        for (int i = 0; i < 3; i++)
        {
            _host.TapKey(Key.Tab);
            seen.Add(Name(Ui.FocusedWidget));
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Null or a widget that isn't one of the three becomes "none", so a lost focus shows up in the
    /// compared sequence.
    /// </summary>
    private string Name(Widget? w) => w == _left ? "left" : w == _right ? "right" : w == _below ? "below" : "none";

    [Fact]
    public void The_back_key_presses_the_scope_back_button_and_is_taken_from_the_game()
    {
        _host.Input.TapKey(Key.Escape);
        _host.StepFrames(1);
        Assert.Equal(new[] { "below" }, _pressed);
        Assert.False(_host.Input.BackPressed);

        // A scope without a back leaves the key to the game
        _scope.BackButton = null;
        _host.Input.TapKey(Key.PadB);
        bool seen = false;
        // The watcher reads the key during the frame, when game code would. It must exist before
        // the step, because the tap lasts for that frame only.
        _host.Runtime.CreateObject("Game").AddComponent<BackWatcher>().Seen = () => seen = true;
        _host.StepFrames(1);
        Assert.True(seen);
        Assert.Single(_pressed);
    }

    [Fact]
    public void A_popup_over_the_screen_takes_the_focus_and_gives_it_back_where_it_was()
    {
        // Shows the focus, then moves it off the default left button. Its return to the right
        // button at the end therefore proves it was remembered and not simply reset.
        _host.TapKey(Key.Right);
        _host.TapKey(Key.Right);
        Assert.Same(_right, Ui.FocusedWidget);

        var popup = _host.Runtime.AddCanvas("Popup", sortOrder: 5);
        popup.BlocksInput = true;
        Button ok = popup.SceneObject.AddWidget<Button>(UiAnchor.Centre, new Vector2(0, 200), new Vector2(160, 80));
        ok.AddListener(() => _pressed.Add("ok"));
        // The back button of the popup logs "ok" while the scope beneath would log "below", so the
        // list tells which scope answered Escape.
        popup.SceneObject.AddComponent<FocusScope>().BackButton = ok;
        _host.StepFrames(1);
        Assert.Same(ok, Ui.FocusedWidget);

        // Nothing beneath the popup takes the focus or the back key
        _host.TapKey(Key.Up);
        Assert.Same(ok, Ui.FocusedWidget);
        _host.TapKey(Key.Escape);
        Assert.Equal(new[] { "ok" }, _pressed);

        popup.SceneObject.SetActive(false);
        _host.StepFrames(1);
        Assert.Same(_right, Ui.FocusedWidget);
    }

    [Fact]
    public void Moving_the_pointer_hides_the_ring_and_a_hidden_focus_hands_on_to_the_nearest()
    {
        // This tap only shows the focus, which stays on the left button.
        _host.TapKey(Key.Down);
        Assert.True(Ui.FocusVisible);
        _host.Input.SetPointer(new Vector2(30, 30), held: false);
        _host.StepFrames(1);
        Assert.False(Ui.FocusVisible);

        // Seen from the left button at (-200, -100), the one below is 200 away and the right one
        // 400, so the one below is nearest.
        _left.SceneObject.SetActive(false);
        _host.StepFrames(1);
        Assert.Same(_below, Ui.FocusedWidget);
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right()
    {
        // Fills the free corner under the right button, which is why Up from the slider lands on
        // that button.
        Slider slider = _canvas.SceneObject.AddWidget<Slider>(UiAnchor.Centre, new Vector2(200, 100), new Vector2(300, 40));
        slider.SetValueWithoutNotify(0.5f);
        _host.StepFrames(1);
        // Focus given from code is not shown yet, so the first Right only shows it and the other
        // two move the value: three taps, two steps.
        Assert.True(Ui.Focus(slider));
        _host.TapKey(Key.Right);
        _host.TapKey(Key.Right);
        _host.TapKey(Key.Right);
        Assert.Equal(0.5f + 2 * UiSystem.SliderStep, slider.Value, 4);
        _host.TapKey(Key.Up);
        Assert.Same(_right, Ui.FocusedWidget);
    }

    [Fact]
    public void The_pointer_is_the_input_in_use_until_a_key_or_gamepad_button_goes_down()
    {
        InputState input = _host.Input;
        Assert.True(input.PointerIsActive);
        _host.TapKey(Key.W);
        Assert.False(input.PointerIsActive);
        // Held keys read again every frame, and a pointer that stays where it was, change nothing
        input.PressKey(Key.PadA);
        input.SetPointer(input.PointerPosition, held: false);
        _host.StepFrames(1);
        input.PressKey(Key.PadA);
        Assert.False(input.PointerIsActive);
        // A changed position counts at once, without a frame in between.
        input.SetPointer(new Vector2(400, 300), held: false);
        Assert.True(input.PointerIsActive);
    }

    private sealed class BackWatcher : Rollaway.Engine.Scenes.Component
    {
        public Action? Seen;

        protected override void OnFrame()
        {
            if (Runtime.Input.BackPressed) Seen?.Invoke();
        }
    }
}
