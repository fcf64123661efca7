using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.Storage;

namespace Rollaway.Game.Platform;

/// <summary>The actions the player can put on keys of their own.</summary>
public enum ControlAction
{
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    Pause,
    Camera,
}

/// <summary>
/// The player's keys: two for each steering direction, for pause and for the camera, kept in the preference store,
/// and the other control settings (stick dead zone, mouse sensitivity, inverted look).
/// </summary>
/// <remarks>
/// Each slot is kept under its own key ("KeySteerUp1", "KeySteerUp2", ... "KeyCamera2"): absent or 0 is the default
/// key, -1 no key, anything else the key's number. A key serves one action at a time; Escape (the back key), Enter,
/// Tab, F9 and F11 (the window's) cannot be bound. Escape always pauses a level as well.
/// </remarks>
public sealed class ControlBindings
{
    public const int Slots = 2;
    public const int Unbound = -1;

    /// <summary>Stick dead zone, 0..0.9 (float); absent: 0.15.</summary>
    public const string DeadZoneKey = "StickDeadZone";

    /// <summary>Mouse drag-look speed, 0.25..3 (float); absent: 1.</summary>
    public const string SensitivityKey = "MouseSensitivity";

    /// <summary>1: a drag up looks down (int); anything else: normal.</summary>
    public const string InvertKey = "InvertOrbit";

    private static readonly Key[] Reserved = { Key.Escape, Key.Enter, Key.Tab, Key.F9, Key.F11 };

    private static readonly Key[][] Defaults =
    {
        new[] { Key.W, Key.Up }, new[] { Key.S, Key.Down }, new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right },
        new[] { Key.P, Key.None }, new[] { Key.C, Key.None },
    };

    private readonly PreferenceStore _prefs;
    private readonly Key[][] _keys;

    private ControlBindings(PreferenceStore prefs)
    {
        _prefs = prefs;
        _keys = new Key[Defaults.Length][];
        for (int a = 0; a < Defaults.Length; a++)
        {
            _keys[a] = new Key[Slots];
            for (int slot = 0; slot < Slots; slot++) _keys[a][slot] = Read(prefs, (ControlAction)a, slot);
        }
        // A hand-edited file may bind one key twice: the later action lets it go
        for (int a = 0; a < _keys.Length; a++)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                Key k = _keys[a][slot];
                if (k != Key.None && (IsReserved(k) || OwnerOf(k, before: (a, slot)) is not null)) _keys[a][slot] = Key.None;
            }
        }
    }

    /// <summary>The bindings kept in <paramref name="prefs"/>.</summary>
    public static ControlBindings Load(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return new ControlBindings(prefs);
    }

    /// <summary>The preference key of a slot: "KeySteerUp1" … "KeyCamera2".</summary>
    public static string PrefKey(ControlAction action, int slot) => "Key" + action + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The key in a slot (None when empty).</summary>
    public Key KeyOf(ControlAction action, int slot) => _keys[(int)action][slot];

    /// <summary>The action's keys, empty slots left out.</summary>
    public Key[] KeysOf(ControlAction action) => _keys[(int)action].Where(k => k != Key.None).ToArray();

    /// <summary>The action's key went down this frame.</summary>
    public bool WasPressed(InputState input, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (Key k in _keys[(int)action])
        {
            if (k != Key.None && input.WasKeyPressed(k)) return true;
        }
        return false;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot and keeps it; null when done, otherwise why it was refused (the key is
    /// the back key or the window's, or serves another action) and nothing changes. <see cref="Key.None"/> empties the slot.
    /// </summary>
    public string? TryBind(ControlAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, Slots);
        if (key != Key.None)
        {
            if (IsReserved(key)) return $"{NameOf(key)} cannot be bound: it is the {(key == Key.Escape ? "back key" : "window's")}.";
            if (key >= Key.PadA) return "Gamepad buttons cannot be bound.";
            if (OwnerOf(key, before: null) is { } owner && owner.Action != action)
                return $"{NameOf(key)} is already used for {Describe(owner.Action)}.";
            if (OwnerOf(key, before: null) is { } same && same.Slot != slot) _keys[(int)action][same.Slot] = Key.None;
        }
        _keys[(int)action][slot] = key;
        Save();
        return null;
    }

    /// <summary>Every key back to its default, kept.</summary>
    public void Reset()
    {
        for (int a = 0; a < Defaults.Length; a++) Array.Copy(Defaults[a], _keys[a], Slots);
        Save();
    }

    /// <summary>Hands the steering keys and the other control settings to the runtime's input.</summary>
    public void ApplyTo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        InputSettings s = runtime.Input.Settings;
        s.SteerUp = KeysOf(ControlAction.SteerUp);
        s.SteerDown = KeysOf(ControlAction.SteerDown);
        s.SteerLeft = KeysOf(ControlAction.SteerLeft);
        s.SteerRight = KeysOf(ControlAction.SteerRight);
        s.StickDeadZone = DeadZone;
        s.PointerSensitivity = Sensitivity;
        s.InvertLook = InvertLook;
    }

    /// <summary>The stick dead zone, 0..0.9; kept at once.</summary>
    public float DeadZone
    {
        get => _prefs.HasKey(DeadZoneKey) && float.IsFinite(_prefs.GetFloat(DeadZoneKey)) ? Math.Clamp(_prefs.GetFloat(DeadZoneKey), 0f, InputSettings.MaxDeadZone) : InputSettings.DefaultDeadZone;
        set => _prefs.SetFloat(DeadZoneKey, Math.Clamp(value, 0f, InputSettings.MaxDeadZone));
    }

    /// <summary>The mouse drag-look speed, 0.25..3; kept at once.</summary>
    public float Sensitivity
    {
        get => _prefs.HasKey(SensitivityKey) && float.IsFinite(_prefs.GetFloat(SensitivityKey)) ? Math.Clamp(_prefs.GetFloat(SensitivityKey), 0.25f, 3f) : 1f;
        set => _prefs.SetFloat(SensitivityKey, Math.Clamp(value, 0.25f, 3f));
    }

    /// <summary>A drag up looks down; kept at once.</summary>
    public bool InvertLook
    {
        get => _prefs.GetInt(InvertKey) == 1;
        set => _prefs.SetInt(InvertKey, value ? 1 : 0);
    }

    /// <summary>The words the settings show for an action.</summary>
    public static string Describe(ControlAction action) => action switch
    {
        ControlAction.SteerUp => "forward",
        ControlAction.SteerDown => "back",
        ControlAction.SteerLeft => "left",
        ControlAction.SteerRight => "right",
        ControlAction.Pause => "pause",
        _ => "camera",
    };

    /// <summary>A key's name as the settings show it ("W", "Up", "7", "-"), or "-" for none.</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.None => "\u2013",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num -",
        Key.Plus => "=",
        Key.Minus => "-",
        _ => key.ToString(),
    };

    private static bool IsReserved(Key key) => Array.IndexOf(Reserved, key) >= 0;

    // Who holds a key; with before set, only the slots ahead of that one count
    private (ControlAction Action, int Slot)? OwnerOf(Key key, (int Action, int Slot)? before)
    {
        for (int a = 0; a < _keys.Length; a++)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                if (before is { } b && (a > b.Action || (a == b.Action && slot >= b.Slot))) return null;
                if (_keys[a][slot] == key) return ((ControlAction)a, slot);
            }
        }
        return null;
    }

    private static Key Read(PreferenceStore prefs, ControlAction action, int slot)
    {
        int stored = prefs.GetInt(PrefKey(action, slot));
        if (stored == 0) return Defaults[(int)action][slot];
        if (stored == Unbound) return Key.None;
        return Enum.IsDefined((Key)stored) && (Key)stored < Key.PadA ? (Key)stored : Defaults[(int)action][slot];
    }

    private void Save()
    {
        for (int a = 0; a < _keys.Length; a++)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                Key k = _keys[a][slot];
                int value = k == Defaults[a][slot] ? 0 : k == Key.None ? Unbound : (int)k;
                string key = PrefKey((ControlAction)a, slot);
                if (value != 0 || _prefs.HasKey(key)) _prefs.SetInt(key, value);
            }
        }
    }
}
