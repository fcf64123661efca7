using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.UI;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>A direction held on (an arrow, the D-pad, or the stick the window reads as the D-pad) moves the focus again and again.</summary>
public sealed class FocusRepeatTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost _host = new(frameTime: Frame);
    private readonly Button[] _row = new Button[12];

    // A long row of buttons, so a repeating direction has room to run
    public FocusRepeatTests()
    {
        Canvas canvas = _host.Runtime.AddCanvas();
        for (int i = 0; i < _row.Length; i++)
        {
            _row[i] = canvas.SceneObject.AddWidget<Button>(UiAnchor.Left, new Vector2(20 + i * 100, 0), new Vector2(80, 60), $"b{i}");
        }
        canvas.SceneObject.AddComponent<FocusScope>();
        _host.StepFrames(1);
        // The first move only shows the ring
        _host.TapKey(Key.Tab);
        Assert.True(Ui.FocusVisible);
        Assert.Same(_row[0], Ui.FocusedWidget);
    }

    public void Dispose() => _host.Dispose();

    private UiSystem Ui => _host.Runtime.Ui;

    private int At => Array.IndexOf(_row, Ui.FocusedWidget);

    public enum Hold { Arrow, DPad }

    private void Lean(Hold how, bool on)
    {
        Key key = how == Hold.Arrow ? Key.Right : Key.PadRight;
        if (on) _host.Input.PressKey(key);
        else _host.Input.ReleaseKey(key);
    }

    [Theory]
    [InlineData(Hold.Arrow)]
    [InlineData(Hold.DPad)]
    public void A_held_direction_moves_at_once_then_waits_then_repeats_at_a_steady_pace_until_let_go(Hold how)
    {
        Lean(how, true);
        _host.StepFrames(1);
        Assert.Equal(1, At);

        // Nothing more until the delay has passed
        _host.RunSeconds(UiSystem.RepeatDelay - 2 * Frame);
        Assert.Equal(1, At);
        _host.StepFrames(3);
        Assert.Equal(2, At);

        // Then one move every interval: 5 more in 5 intervals
        _host.RunSeconds(5 * UiSystem.RepeatInterval);
        Assert.InRange(At, 6, 7);

        Lean(how, false);
        _host.StepFrames(1);
        int stopped = At;
        _host.RunSeconds(1f);
        Assert.Equal(stopped, At);
    }

    [Theory]
    [InlineData(Hold.Arrow)]
    [InlineData(Hold.DPad)]
    public void A_direction_held_as_a_new_screen_comes_up_moves_nothing_there_until_let_go(Hold how)
    {
        Lean(how, true);
        _host.StepFrames(1);
        Assert.Equal(1, At);

        // A popup over the row, its two buttons side by side
        Canvas popup = _host.Runtime.AddCanvas("Popup", sortOrder: 1);
        var left = popup.SceneObject.AddWidget<Button>(UiAnchor.Centre, new Vector2(-100, 0), new Vector2(80, 60), "left");
        popup.SceneObject.AddWidget<Button>(UiAnchor.Centre, new Vector2(100, 0), new Vector2(80, 60), "right");
        var scope = popup.SceneObject.AddComponent<FocusScope>();
        _host.RunSeconds(1f);
        Assert.Same(scope, Ui.ActiveScope);
        Assert.Same(left, Ui.FocusedWidget);

        Lean(how, false);
        _host.StepFrames(1);
        Lean(how, true);
        _host.StepFrames(1);
        Assert.Equal("right", Ui.FocusedWidget!.SceneObject.Name);
    }

    [Fact]
    public void A_press_of_the_way_already_held_moves_at_once_and_starts_the_delay_again()
    {
        _host.Input.PressKey(Key.PadRight);
        _host.StepFrames(1);
        Assert.Equal(1, At);
        _host.RunSeconds(UiSystem.RepeatDelay / 2f);
        // The arrow pressed beside the held D-pad button moves at once and starts the delay again
        _host.Input.PressKey(Key.Right);
        _host.StepFrames(1);
        Assert.Equal(2, At);
        _host.RunSeconds(UiSystem.RepeatDelay - 2 * Frame);
        Assert.Equal(2, At);
        _host.RunSeconds(4 * Frame);
        Assert.Equal(3, At);
    }
}
