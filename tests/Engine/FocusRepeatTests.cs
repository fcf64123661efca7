using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.UI;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>The gamepad's stick moves the focus as the D-pad does, and a direction held on repeats.</summary>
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

    public enum Hold { Arrow, DPad, Stick }

    private void Lean(Hold how, bool on)
    {
        switch (how)
        {
            case Hold.Arrow when on: _host.Input.PressKey(Key.Right); break;
            case Hold.Arrow: _host.Input.ReleaseKey(Key.Right); break;
            case Hold.DPad when on: _host.Input.PressKey(Key.PadRight); break;
            case Hold.DPad: _host.Input.ReleaseKey(Key.PadRight); break;
            default: _host.Input.NavigationStick = on ? new Vector2(0.9f, 0.2f) : Vector2.Zero; break;
        }
    }

    [Theory]
    [InlineData(Hold.Arrow)]
    [InlineData(Hold.DPad)]
    [InlineData(Hold.Stick)]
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
    [InlineData(0.4f, 0f, 0.15f, 0)]
    [InlineData(0.6f, 0f, 0.15f, 1)]
    [InlineData(0.6f, 0.55f, 0.15f, 1)]
    [InlineData(0.6f, 0f, 0.8f, 0)]
    [InlineData(0.85f, 0f, 0.8f, 1)]
    [InlineData(-0.9f, 0f, 0.15f, 0)]
    public void The_stick_moves_the_focus_only_past_its_threshold_or_the_players_dead_zone(float x, float y, float deadZone, int expected)
    {
        _host.Input.Settings.StickDeadZone = deadZone;
        _host.Input.NavigationStick = new Vector2(x, y);
        _host.StepFrames(1);
        Assert.Equal(expected, At);
    }

    [Fact]
    public void The_stick_leaning_up_moves_the_focus_up_the_screen()
    {
        Canvas canvas = _host.Runtime.AddCanvas("Column", sortOrder: 1);
        var top = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, new Vector2(0, -150), new Vector2(80, 60), "top");
        var bottom = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, new Vector2(0, 150), new Vector2(80, 60), "bottom");
        canvas.SceneObject.AddComponent<FocusScope>().FirstFocus = bottom;
        _host.StepFrames(1);
        Assert.Same(bottom, Ui.FocusedWidget);

        _host.Input.NavigationStick = new Vector2(0.1f, 1f);
        _host.StepFrames(1);
        Assert.Same(top, Ui.FocusedWidget);
        _host.Input.NavigationStick = new Vector2(0f, -1f);
        _host.StepFrames(1);
        Assert.Same(bottom, Ui.FocusedWidget);
    }

    [Fact]
    public void A_stick_wobbling_at_the_edge_of_its_threshold_moves_the_focus_once()
    {
        float t = UiSystem.StickThreshold;
        foreach (float lean in new[] { t + 0.05f, t - 0.05f, t + 0.05f, t - 0.1f, t + 0.02f })
        {
            _host.Input.NavigationStick = new Vector2(lean, 0f);
            _host.StepFrames(1);
        }
        Assert.Equal(1, At);

        // Let go and lean again: a second move
        _host.Input.NavigationStick = Vector2.Zero;
        _host.StepFrames(1);
        _host.Input.NavigationStick = new Vector2(1f, 0f);
        _host.StepFrames(1);
        Assert.Equal(2, At);
    }

    [Theory]
    [InlineData(Hold.Arrow)]
    [InlineData(Hold.Stick)]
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
    public void Switching_between_the_D_pad_and_the_stick_moves_once_for_each()
    {
        _host.TapKey(Key.PadRight);
        Assert.Equal(1, At);
        _host.StepFrames(1);
        _host.Input.NavigationStick = new Vector2(1f, 0f);
        _host.StepFrames(1);
        Assert.Equal(2, At);
        // A press while the stick still leans is one move, not two
        _host.TapKey(Key.Right);
        Assert.Equal(3, At);
    }
}
