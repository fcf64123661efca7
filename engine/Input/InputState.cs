using System.Numerics;

namespace Rollaway.Engine.Input;

/// <summary>
/// What the player does this frame: named axes, keys, the pointer and the wheel.
/// </summary>
/// <remarks>
/// Devices (the window, or a test) write raw values before the frame; the game reads them during it.
/// The steering axes "Horizontal" and "Vertical" only reach the game through enabled
/// <see cref="AxisControl"/> components, so switching the on-screen control off stops keyboard and
/// gamepad steering too. "Mouse X", "Mouse Y" (drag) and "Mouse ScrollWheel" are read directly.
/// Pressed-this-frame flags and per-frame deltas are cleared at the end of each frame.
/// </remarks>
public sealed class InputState
{
    /// <summary>The left-right steering axis, -1 (left) .. 1 (right); reaches the game only through an enabled <see cref="AxisControl"/>.</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>The forward-back steering axis, -1 (back) .. 1 (forward); reaches the game only through an enabled <see cref="AxisControl"/>.</summary>
    public const string Vertical = "Vertical";
    /// <summary>The pointer's horizontal drag this frame (0.1 a pixel moved, from the window); reset every frame.</summary>
    public const string MouseX = "Mouse X";
    /// <summary>The pointer's vertical drag this frame, up positive (0.1 a pixel moved, from the window); reset every frame.</summary>
    public const string MouseY = "Mouse Y";
    /// <summary>The wheel's turn this frame (0.1 a notch from the window); reset every frame.</summary>
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    private readonly Dictionary<string, float> _raw = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly List<AxisControl> _controls = new();

    /// <summary>How the window reads the devices: steering keys, stick dead zone, drag-look speed.</summary>
    public InputSettings Settings { get; } = new();

    /// <summary>The pointer (mouse or touch) is the input in use: it moved or was pressed after the last key or gamepad button.</summary>
    /// <remarks>The on-screen stick is drawn in full only then.</remarks>
    public bool PointerIsActive { get; private set; } = true;

    /// <summary>Pointer position in pixels from the top-left corner of the window.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary pointer button is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer button went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer button went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Size of the drawing surface in pixels (1280x720 when headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set while a full-screen overlay (an ad) owns the input: the game then sees no keys, axes or pointer.</summary>
    public bool Blocked { get; set; }

    /// <summary>The value of a named axis, -1..1 for the steering axes.</summary>
    public float GetAxis(string name)
    {
        if (Blocked) return 0f;
        if (name == Horizontal || name == Vertical)
        {
            float sum = 0f;
            bool any = false;
            foreach (AxisControl c in _controls)
            {
                if (!c.IsActiveAndEnabled) continue;
                any = true;
                sum += name == Horizontal ? c.HorizontalValue : c.VerticalValue;
            }
            return any ? Math.Clamp(sum, -1f, 1f) : 0f;
        }
        return _raw.TryGetValue(name, out float v) ? v : 0f;
    }

    /// <summary>The device value of an axis before the on-screen controls (keyboard, gamepad, drag).</summary>
    public float GetRawAxis(string name) => _raw.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>Sets a device axis value; it holds until changed (the drag and wheel axes reset every frame).</summary>
    public void SetAxis(string name, float value) => _raw[name] = value;

    /// <summary>The key is down; false for every key while the input is <see cref="Blocked"/>.</summary>
    public bool IsKeyHeld(Key key) => !Blocked && _held.Contains(key);

    /// <summary>The key is down, whether or not the input is <see cref="Blocked"/> (devices and the overlays' navigation).</summary>
    public bool IsHeldRaw(Key key) => _held.Contains(key);

    /// <summary>The key went down this frame, whether or not the input is <see cref="Blocked"/>.</summary>
    public bool WasPressedRaw(Key key) => _pressed.Contains(key);

    /// <summary>Takes this frame's press of a key away: whatever reads the input later in the frame no longer sees it.</summary>
    /// <remarks>The menus' focus takes the keys it acted on, so one press does one thing.</remarks>
    public void Consume(Key key) => _pressed.Remove(key);

    /// <summary>The key went down this frame (and was not consumed); false while the input is <see cref="Blocked"/>.</summary>
    public bool WasKeyPressed(Key key) => !Blocked && _pressed.Contains(key);

    /// <summary>The key went up this frame; false while the input is <see cref="Blocked"/>.</summary>
    public bool WasKeyReleased(Key key) => !Blocked && _released.Contains(key);

    /// <summary>The back key (Escape, or the gamepad's B) was pressed this frame.</summary>
    public bool BackPressed => WasKeyPressed(Key.Escape) || WasKeyPressed(Key.PadB);

    /// <summary>A key goes down (pressed this frame, then held).</summary>
    public void PressKey(Key key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
            PointerIsActive = false;
        }
    }

    /// <summary>A key goes up.</summary>
    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key)) _released.Add(key);
    }

    /// <summary>A key pressed for exactly one frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        _tapped.Add(key);
    }

    /// <summary>Sets the primary pointer button state.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (position != PointerPosition || held) PointerIsActive = true;
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    /// <summary>
    /// The primary pointer button went down and up again since the last frame (a quick click): this frame it is
    /// pressed and released, and not held.
    /// </summary>
    /// <remarks>A window that reads the button once a frame would miss such a click; it reports it here instead.</remarks>
    public void TapPointer(Vector2 position)
    {
        PointerIsActive = true;
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    /// <summary>Everything the input holds now (devices' values, keys, pointer), as a value.</summary>
    public InputSnapshot Capture() => new()
    {
        Horizontal = GetRawAxis(Horizontal),
        Vertical = GetRawAxis(Vertical),
        MouseX = GetRawAxis(MouseX),
        MouseY = GetRawAxis(MouseY),
        ScrollWheel = GetRawAxis(MouseScrollWheel),
        Held = ToBits(_held),
        Pressed = ToBits(_pressed),
        Released = ToBits(_released),
        Tapped = ToBits(_tapped),
        PointerPosition = PointerPosition,
        PointerHeld = PointerHeld,
        PointerPressed = PointerPressed,
        PointerReleased = PointerReleased,
        ScreenSize = ScreenSize,
        Blocked = Blocked,
    };

    /// <summary>Puts back exactly what <see cref="Capture"/> took; axes with other names are left as they are.</summary>
    public void Restore(in InputSnapshot snapshot)
    {
        _raw[Horizontal] = snapshot.Horizontal;
        _raw[Vertical] = snapshot.Vertical;
        _raw[MouseX] = snapshot.MouseX;
        _raw[MouseY] = snapshot.MouseY;
        _raw[MouseScrollWheel] = snapshot.ScrollWheel;
        FromBits(snapshot.Held, _held);
        FromBits(snapshot.Pressed, _pressed);
        FromBits(snapshot.Released, _released);
        FromBits(snapshot.Tapped, _tapped);
        PointerPosition = snapshot.PointerPosition;
        PointerHeld = snapshot.PointerHeld;
        PointerPressed = snapshot.PointerPressed;
        PointerReleased = snapshot.PointerReleased;
        ScreenSize = snapshot.ScreenSize;
        Blocked = snapshot.Blocked;
    }

    private static UInt128 ToBits(HashSet<Key> keys)
    {
        UInt128 bits = UInt128.Zero;
        foreach (Key k in keys) bits |= InputSnapshot.Bit(k);
        return bits;
    }

    private static void FromBits(UInt128 bits, HashSet<Key> into)
    {
        into.Clear();
        for (int i = 0; bits != UInt128.Zero; i++, bits >>= 1)
        {
            if ((bits & UInt128.One) != UInt128.Zero) into.Add((Key)i);
        }
    }

    internal void Register(AxisControl control)
    {
        if (!_controls.Contains(control)) _controls.Add(control);
    }

    internal void Unregister(AxisControl control) => _controls.Remove(control);

    /// <summary>The enabled on-screen controls, in the order they were enabled (the UI system hit-tests and draws them).</summary>
    internal List<AxisControl> Controls => _controls;

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        foreach (Key k in _tapped)
        {
            if (_held.Remove(k)) _released.Add(k);
        }
        _tapped.Clear();
        PointerPressed = false;
        PointerReleased = false;
        _raw[MouseX] = 0f;
        _raw[MouseY] = 0f;
        _raw[MouseScrollWheel] = 0f;
    }
}
