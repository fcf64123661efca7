using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Input;

namespace Rollaway.Engine.Desktop.Devices;

/// <summary>
/// Reads the keyboard, mouse and first gamepad into the runtime's input before each frame.
/// </summary>
/// <remarks>
/// WASD, the arrow keys and the gamepad's left stick give the raw "Horizontal"/"Vertical" axes (the on-screen control
/// passes them on to the game); a right-button drag gives "Mouse X"/"Mouse Y" like a touch drag; the wheel gives
/// "Mouse ScrollWheel"; the left button is the pointer. Keys named in <see cref="Key"/> go down and up as they do on the
/// keyboard; the first gamepad's buttons are the <c>Pad</c> keys. A left click whose press and release both fall between
/// two frames counts as a click of one frame (see <see cref="ClickQueue"/>). The left stick leaning one way past
/// <see cref="StickThreshold"/> also holds that way's D-pad button, so the menus' focus moves by it (and a replay, which
/// keeps the keys, moves it the same). <see cref="Script"/> is what testers and screenshots hand in: held keys, a
/// scripted gamepad (buttons and stick), taps and the pointer.
/// </remarks>
internal sealed class DeviceInput
{
    /// <summary>Drag pixels to axis units: a 100-pixel drag reads as 10, the scale a touch drag has on a phone.</summary>
    public const float DragScale = 0.1f;

    /// <summary>Wheel notches to axis units (0.1 a notch).</summary>
    public const float WheelScale = 0.1f;

    private static readonly (KeyboardKey Device, Key Engine)[] KeyMap = BuildKeyMap();

    private static readonly (GamepadButton Device, Key Engine)[] PadMap =
    {
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadSelect),
    };

    /// <summary>How far the stick must lean one way to count as that way's D-pad button (or the player's dead zone, when larger).</summary>
    public const float StickThreshold = 0.5f;

    private readonly List<Key> _taps = new();
    private Key _stickKey = Key.None;

    /// <summary>What a tester scripts: held keys and gamepad buttons, taps, the pointer and quick clicks.</summary>
    public ScriptedInput Script { get; }

    public DeviceInput(ScriptedInput? script = null) => Script = script ?? new ScriptedInput();

    /// <summary>Keys held as if pressed (the same set as <see cref="ScriptedInput.HeldKeys"/>).</summary>
    public HashSet<Key> ScriptedKeys => Script.HeldKeys;

    /// <summary>Ignore the real devices (screenshots and reports stay the same whatever the desktop does).</summary>
    public bool ScriptOnly { get; set; }

    public void Read(InputState input)
    {
        bool useDevices = !ScriptOnly;
        foreach ((KeyboardKey device, Key key) in KeyMap)
        {
            bool down = Script.IsHeld(key) || (useDevices && Raylib.IsKeyDown(device));
            if (down) input.PressKey(key);
            else input.ReleaseKey(key);
        }
        bool pad = useDevices && Raylib.IsGamepadAvailable(0);
        // The scripted stick, else the gamepad's
        Vector2 stick = Script.Pad.Stick;
        if (stick == Vector2.Zero && pad)
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        _stickKey = StickKey(stick, input.Settings.StickDeadZone, _stickKey);
        foreach ((GamepadButton device, Key key) in PadMap)
        {
            bool down = Script.IsHeld(key) || (pad && Raylib.IsGamepadButtonDown(0, device)) || key == _stickKey;
            if (down) input.PressKey(key);
            else input.ReleaseKey(key);
        }
        if (useDevices) ReadQuickTaps(input);
        foreach (Key key in Script.TakeTaps(_taps))
        {
            if (!input.IsHeldRaw(key)) input.TapKey(key);
        }

        SetSteering(input, SteeringStick(stick, input.Settings.StickDeadZone));

        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReadPointer(input, useDevices);
        if (!useDevices) return;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            Vector2 d = Raylib.GetMouseDelta();
            float scale = DragScale * input.Settings.PointerSensitivity;
            input.SetAxis(InputState.MouseX, d.X * scale);
            input.SetAxis(InputState.MouseY, (input.Settings.InvertLook ? d.Y : -d.Y) * scale);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.SetAxis(InputState.MouseScrollWheel, wheel * WheelScale);
    }

    // The left button, or the scripted pointer; a press and release that both fell since the last frame is one click
    private void ReadPointer(InputState input, bool useDevices)
    {
        int quick = Script.TakeQuickClicks();
        if (Script.PointerPosition is { } scripted && (!useDevices || Script.PointerHeld || quick > 0))
        {
            if (quick > 0 && !input.PointerHeld) input.TapPointer(scripted);
            else input.SetPointer(scripted, Script.PointerHeld);
            if (useDevices) ClickQueue.TakePresses();
            return;
        }
        if (!useDevices) return;
        Vector2 at = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        int presses = ClickQueue.TakePresses();
        if (!held && !input.PointerHeld && presses > 0) input.TapPointer(at);
        else input.SetPointer(at, held);
    }

    /// <summary>Keys pressed and let go again within one frame are only in the window's key queue: they count as a one-frame tap.</summary>
    private static void ReadQuickTaps(InputState input)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            foreach ((KeyboardKey device, Key key) in KeyMap)
            {
                if ((int)device != code) continue;
                if (!Raylib.IsKeyDown(device)) input.TapKey(key);
                break;
            }
        }
    }

    /// <summary>
    /// The D-pad button the stick holds: the way it leans most, once that lean reaches <see cref="StickThreshold"/> (or
    /// <paramref name="deadZone"/>, when larger); <see cref="Key.None"/> otherwise. A way held (<paramref name="current"/>)
    /// stays until its lean drops below 70% of the threshold, so a stick wobbling at the edge presses once.
    /// </summary>
    /// <param name="stick">The lean, -1..1 each way, right and up positive.</param>
    /// <param name="deadZone">The player's dead zone.</param>
    /// <param name="current">The button the stick held the frame before.</param>
    public static Key StickKey(Vector2 stick, float deadZone, Key current)
    {
        float threshold = MathF.Max(StickThreshold, deadZone);
        float along = current switch
        {
            Key.PadRight => stick.X,
            Key.PadLeft => -stick.X,
            Key.PadUp => stick.Y,
            Key.PadDown => -stick.Y,
            _ => 0f,
        };
        if (current != Key.None && along >= threshold * 0.7f) return current;
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (!(MathF.Max(ax, ay) >= threshold)) return Key.None;
        return ax > ay ? (stick.X > 0f ? Key.PadRight : Key.PadLeft) : (stick.Y > 0f ? Key.PadUp : Key.PadDown);
    }

    /// <summary>The stick as steering takes it: a lean shorter than the dead zone reads as none.</summary>
    public static Vector2 SteeringStick(Vector2 stick, float deadZone) => stick.Length() < deadZone ? Vector2.Zero : stick;

    /// <summary>What the window does with held keys and no devices: the keys go down, the steering axes follow them.</summary>
    /// <remarks>Headless runs call this to feed exactly the input a scripted window run gets.</remarks>
    public static void ApplyHeldKeys(InputState input, IReadOnlyCollection<Key> held)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(held);
        foreach ((KeyboardKey _, Key key) in KeyMap)
        {
            if (held.Contains(key)) input.PressKey(key);
            else input.ReleaseKey(key);
        }
        SetSteering(input, Vector2.Zero);
    }

    private static void SetSteering(InputState input, Vector2 stick)
    {
        (float h, float v) = KeyAxes(input);
        input.SetAxis(InputState.Horizontal, Math.Clamp(h + stick.X, -1f, 1f));
        input.SetAxis(InputState.Vertical, Math.Clamp(v + stick.Y, -1f, 1f));
    }

    /// <summary>The steering axes that the held keys give: the steering keys of <see cref="InputState.Settings"/> (WASD and the arrows unless rebound), -1..1 each.</summary>
    public static (float Horizontal, float Vertical) KeyAxes(InputState input)
    {
        InputSettings keys = input.Settings;
        float h = 0f, v = 0f;
        if (AnyHeld(input, keys.SteerRight)) h += 1f;
        if (AnyHeld(input, keys.SteerLeft)) h -= 1f;
        if (AnyHeld(input, keys.SteerUp)) v += 1f;
        if (AnyHeld(input, keys.SteerDown)) v -= 1f;
        return (h, v);
    }

    private static bool AnyHeld(InputState input, Key[] keys)
    {
        foreach (Key k in keys)
        {
            if (k != Key.None && input.IsKeyHeld(k)) return true;
        }
        return false;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.Equal, Key.Plus), (KeyboardKey.Minus, Key.Minus),
        });
        return map.ToArray();
    }
}
