namespace Rollaway.Engine.Input;

/// <summary>Keyboard keys the game and its tools listen to, and the gamepad's buttons.</summary>
/// <remarks>New entries only ever go at the end: recorded runs keep keys by their number.</remarks>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    /// <summary>The back key.</summary>
    Escape,
    Enter, Space, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    KeypadPlus, KeypadMinus, Plus, Minus,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The gamepad's lower face button (confirm).</summary>
    PadA,
    /// <summary>The gamepad's right face button (back).</summary>
    PadB,
    PadX, PadY,
    PadUp, PadDown, PadLeft, PadRight,
    /// <summary>The gamepad's start (menu) button.</summary>
    PadStart,
    /// <summary>The gamepad's select (view) button.</summary>
    PadSelect,
}
