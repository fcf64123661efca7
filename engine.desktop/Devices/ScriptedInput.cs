using System.Numerics;
using Rollaway.Engine.Input;

namespace Rollaway.Engine.Desktop.Devices;

/// <summary>
/// Input a tester hands the window in place of (or beside) the real devices: held keys and gamepad buttons, taps
/// of one frame, the pointer and quick clicks. The window reads it before every frame exactly as it reads the devices.
/// </summary>
/// <remarks>
/// Gamepad buttons are the <c>Pad</c> entries of <see cref="Key"/>; <see cref="Pad"/> holds and taps them as a scripted
/// gamepad. A tap is down for exactly the next frame read; a quick click goes down and up between two frames, as a
/// short click on a slow machine does.
/// </remarks>
internal sealed class ScriptedInput
{
    private readonly List<Key> _taps = new();
    private int _quickClicks;

    /// <summary>Nothing held, tapped or clicked; the pointer left to the mouse.</summary>
    public ScriptedInput() => Pad = new ScriptedGamepad(this);

    /// <summary>Keys (and gamepad buttons) held down as if pressed, until removed.</summary>
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>The scripted gamepad: its buttons held and tapped.</summary>
    public ScriptedGamepad Pad { get; }

    /// <summary>The scripted pointer's position in window pixels; null leaves the pointer to the mouse.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>The scripted pointer's button is held (with <see cref="PointerPosition"/> set).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>A key (or gamepad button) down for exactly the next frame.</summary>
    public void Tap(Key key) => _taps.Add(key);

    /// <summary>A click at <paramref name="position"/> whose press and release both fall before the next frame.</summary>
    public void QuickClick(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = false;
        _quickClicks++;
    }

    internal bool IsHeld(Key key) => HeldKeys.Contains(key);

    internal List<Key> TakeTaps(List<Key> into)
    {
        into.Clear();
        into.AddRange(_taps);
        _taps.Clear();
        return into;
    }

    internal int TakeQuickClicks()
    {
        int n = _quickClicks;
        _quickClicks = 0;
        return n;
    }
}

/// <summary>A gamepad driven by a test: its buttons are the <c>Pad</c> entries of <see cref="Key"/>, and its left stick.</summary>
internal sealed class ScriptedGamepad
{
    private readonly ScriptedInput _input;
    private Vector2 _stick;

    internal ScriptedGamepad(ScriptedInput input) => _input = input;

    /// <summary>Where the left stick leans, -1..1 each way (right and up positive); zero lets go (the real gamepad's stick counts again).</summary>
    public Vector2 Stick
    {
        get => _stick;
        set => _stick = Vector2.Clamp(value, -Vector2.One, Vector2.One);
    }

    /// <summary>Presses a button for exactly the next frame.</summary>
    public void Tap(Key button) => _input.Tap(Check(button));

    /// <summary>Holds a button down until <see cref="Release"/>.</summary>
    public void Hold(Key button) => _input.HeldKeys.Add(Check(button));

    /// <summary>Lets go of a held button.</summary>
    public void Release(Key button) => _input.HeldKeys.Remove(Check(button));

    private static Key Check(Key button)
    {
        if (button < Key.PadA || button > Key.PadSelect) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        return button;
    }
}
