namespace Rollaway.Engine.Input;

/// <summary>How the window turns the devices into the input: the steering keys, the gamepad stick's dead zone and the drag-look speed.</summary>
/// <remarks>The game sets these from the player's settings; the window reads them every frame.</remarks>
public sealed class InputSettings
{
    public const float DefaultDeadZone = 0.15f;
    public const float MaxDeadZone = 0.9f;

    private float _deadZone = DefaultDeadZone;
    private float _sensitivity = 1f;

    /// <summary>Stick deflections shorter than this read as 0; 0..0.9, 0.15 by default.</summary>
    public float StickDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxDeadZone) : DefaultDeadZone;
    }

    /// <summary>Multiplies the drag-look axes ("Mouse X", "Mouse Y") of a mouse drag; 0.1..5, 1 by default.</summary>
    public float PointerSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 5f) : 1f;
    }

    /// <summary>A drag up looks down and the other way round.</summary>
    public bool InvertLook { get; set; }

    /// <summary>The keys that steer up (forward), down, left and right; each action any number of keys.</summary>
    public Key[] SteerUp { get; set; } = { Key.W, Key.Up };

    public Key[] SteerDown { get; set; } = { Key.S, Key.Down };

    public Key[] SteerLeft { get; set; } = { Key.A, Key.Left };

    public Key[] SteerRight { get; set; } = { Key.D, Key.Right };
}
