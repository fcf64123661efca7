using System.Numerics;

namespace Rollaway.Engine.Input;

/// <summary>
/// Everything the input holds at the start of a frame, as a value: the five named device axes, the keys (held and
/// this frame's presses, releases and taps), the pointer, the screen size and the blocked flag.
/// </summary>
/// <remarks>
/// <see cref="InputState.Capture"/> takes one and <see cref="InputState.Restore"/> puts one back exactly, so a frame
/// can be seen again as it was (a recorded run played back). Keys are kept as bit sets indexed by <see cref="Key"/>.
/// </remarks>
public readonly record struct InputSnapshot
{
    /// <summary>The device value of the "Horizontal" axis.</summary>
    public float Horizontal { get; init; }

    /// <summary>The device value of the "Vertical" axis.</summary>
    public float Vertical { get; init; }

    /// <summary>The "Mouse X" drag of the frame.</summary>
    public float MouseX { get; init; }

    /// <summary>The "Mouse Y" drag of the frame.</summary>
    public float MouseY { get; init; }

    /// <summary>The "Mouse ScrollWheel" turn of the frame.</summary>
    public float ScrollWheel { get; init; }

    /// <summary>Keys held down, one bit per <see cref="Key"/> value.</summary>
    public UInt128 Held { get; init; }

    /// <summary>Keys that went down this frame.</summary>
    public UInt128 Pressed { get; init; }

    /// <summary>Keys that went up this frame.</summary>
    public UInt128 Released { get; init; }

    /// <summary>Keys pressed for exactly this frame (they go up when it ends).</summary>
    public UInt128 Tapped { get; init; }

    /// <summary>Pointer position in pixels from the window's top-left corner.</summary>
    public Vector2 PointerPosition { get; init; }

    /// <summary>The primary pointer button is held.</summary>
    public bool PointerHeld { get; init; }

    /// <summary>The primary pointer button went down this frame.</summary>
    public bool PointerPressed { get; init; }

    /// <summary>The primary pointer button went up this frame.</summary>
    public bool PointerReleased { get; init; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; init; }

    /// <summary>An overlay owned the input (see <see cref="InputState.Blocked"/>).</summary>
    public bool Blocked { get; init; }

    /// <summary>The bit of a key in the key sets.</summary>
    public static UInt128 Bit(Key key) => UInt128.One << (int)key;
}
