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
/// keyboard. <see cref="ScriptedKeys"/> are held as if pressed (testers and screenshots).
/// </remarks>
internal sealed class DeviceInput
{
    /// <summary>Drag pixels to axis units: a 100-pixel drag reads as 10, the scale a touch drag has on a phone.</summary>
    public const float DragScale = 0.1f;

    /// <summary>Wheel notches to axis units (0.1 a notch).</summary>
    public const float WheelScale = 0.1f;

    private const float StickDeadZone = 0.15f;

    private static readonly (KeyboardKey Device, Key Engine)[] KeyMap = BuildKeyMap();

    public HashSet<Key> ScriptedKeys { get; } = new();

    /// <summary>Ignore the real devices (screenshots and reports stay the same whatever the desktop does).</summary>
    public bool ScriptOnly { get; set; }

    public void Read(InputState input)
    {
        bool useDevices = !ScriptOnly;
        foreach ((KeyboardKey device, Key key) in KeyMap)
        {
            bool down = ScriptedKeys.Contains(key) || (useDevices && Raylib.IsKeyDown(device));
            if (down) input.PressKey(key);
            else input.ReleaseKey(key);
        }
        if (useDevices) ReadQuickTaps(input);

        Vector2 stick = Vector2.Zero;
        if (useDevices && Raylib.IsGamepadAvailable(0))
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
        }
        SetSteering(input, stick);

        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!useDevices) return;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            Vector2 d = Raylib.GetMouseDelta();
            input.SetAxis(InputState.MouseX, d.X * DragScale);
            input.SetAxis(InputState.MouseY, -d.Y * DragScale);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.SetAxis(InputState.MouseScrollWheel, wheel * WheelScale);
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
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

    /// <summary>The steering axes that the held keys give: WASD and the arrows, -1..1 each.</summary>
    public static (float Horizontal, float Vertical) KeyAxes(InputState input)
    {
        float h = 0f, v = 0f;
        if (input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right)) h += 1f;
        if (input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left)) h -= 1f;
        if (input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.Up)) v += 1f;
        if (input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.Down)) v -= 1f;
        return (h, v);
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
