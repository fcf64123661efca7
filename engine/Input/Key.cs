namespace Rollaway.Engine.Input;

/// <summary>Keyboard keys the game and its tools listen to, and the gamepad's buttons.</summary>
/// <remarks>New entries only ever go at the end: recorded runs keep keys by their number.</remarks>
public enum Key
{
    /// <summary>No key (the zero value).</summary>
    None = 0,
    /// <summary>The letter A.</summary>
    A,
    /// <summary>The letter B.</summary>
    B,
    /// <summary>The letter C.</summary>
    C,
    /// <summary>The letter D.</summary>
    D,
    /// <summary>The letter E.</summary>
    E,
    /// <summary>The letter F.</summary>
    F,
    /// <summary>The letter G.</summary>
    G,
    /// <summary>The letter H.</summary>
    H,
    /// <summary>The letter I.</summary>
    I,
    /// <summary>The letter J.</summary>
    J,
    /// <summary>The letter K.</summary>
    K,
    /// <summary>The letter L.</summary>
    L,
    /// <summary>The letter M.</summary>
    M,
    /// <summary>The letter N.</summary>
    N,
    /// <summary>The letter O.</summary>
    O,
    /// <summary>The letter P.</summary>
    P,
    /// <summary>The letter Q.</summary>
    Q,
    /// <summary>The letter R.</summary>
    R,
    /// <summary>The letter S.</summary>
    S,
    /// <summary>The letter T.</summary>
    T,
    /// <summary>The letter U.</summary>
    U,
    /// <summary>The letter V.</summary>
    V,
    /// <summary>The letter W.</summary>
    W,
    /// <summary>The letter X.</summary>
    X,
    /// <summary>The letter Y.</summary>
    Y,
    /// <summary>The letter Z.</summary>
    Z,
    /// <summary>The 0 on the main row (not the keypad).</summary>
    Digit0,
    /// <summary>The 1 on the main row (not the keypad).</summary>
    Digit1,
    /// <summary>The 2 on the main row (not the keypad).</summary>
    Digit2,
    /// <summary>The 3 on the main row (not the keypad).</summary>
    Digit3,
    /// <summary>The 4 on the main row (not the keypad).</summary>
    Digit4,
    /// <summary>The 5 on the main row (not the keypad).</summary>
    Digit5,
    /// <summary>The 6 on the main row (not the keypad).</summary>
    Digit6,
    /// <summary>The 7 on the main row (not the keypad).</summary>
    Digit7,
    /// <summary>The 8 on the main row (not the keypad).</summary>
    Digit8,
    /// <summary>The 9 on the main row (not the keypad).</summary>
    Digit9,
    /// <summary>The back key.</summary>
    Escape,
    /// <summary>Enter (Return); with Alt the window switches full screen.</summary>
    Enter,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>The left arrow.</summary>
    Left,
    /// <summary>The right arrow.</summary>
    Right,
    /// <summary>The up arrow.</summary>
    Up,
    /// <summary>The down arrow.</summary>
    Down,
    /// <summary>The left Shift.</summary>
    LeftShift,
    /// <summary>The left Control.</summary>
    LeftControl,
    /// <summary>The left Alt.</summary>
    LeftAlt,
    /// <summary>The right Shift.</summary>
    RightShift,
    /// <summary>The right Control.</summary>
    RightControl,
    /// <summary>The right Alt.</summary>
    RightAlt,
    /// <summary>Plus on the keypad.</summary>
    KeypadPlus,
    /// <summary>Minus on the keypad.</summary>
    KeypadMinus,
    /// <summary>Plus (equals) on the main row.</summary>
    Plus,
    /// <summary>Minus on the main row.</summary>
    Minus,
    /// <summary>Function key 1.</summary>
    F1,
    /// <summary>Function key 2.</summary>
    F2,
    /// <summary>Function key 3.</summary>
    F3,
    /// <summary>Function key 4.</summary>
    F4,
    /// <summary>Function key 5.</summary>
    F5,
    /// <summary>Function key 6.</summary>
    F6,
    /// <summary>Function key 7.</summary>
    F7,
    /// <summary>Function key 8.</summary>
    F8,
    /// <summary>Function key 9.</summary>
    F9,
    /// <summary>Function key 10.</summary>
    F10,
    /// <summary>Function key 11 (the window switches full screen on it).</summary>
    F11,
    /// <summary>Function key 12.</summary>
    F12,
    /// <summary>The gamepad's lower face button (confirm).</summary>
    PadA,
    /// <summary>The gamepad's right face button (back).</summary>
    PadB,
    /// <summary>The gamepad's left face button.</summary>
    PadX,
    /// <summary>The gamepad's upper face button.</summary>
    PadY,
    /// <summary>The gamepad's d-pad up.</summary>
    PadUp,
    /// <summary>The gamepad's d-pad down.</summary>
    PadDown,
    /// <summary>The gamepad's d-pad left.</summary>
    PadLeft,
    /// <summary>The gamepad's d-pad right.</summary>
    PadRight,
    /// <summary>The gamepad's start (menu) button.</summary>
    PadStart,
    /// <summary>The gamepad's select (view) button.</summary>
    PadSelect,
}
