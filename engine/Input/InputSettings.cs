namespace Rollaway.Engine.Input;

/// <summary>How the window turns the devices into the input: the steering keys, the gamepad stick's dead zone and the drag-look speed.</summary>
/// <remarks>The game sets these from the player's settings; the window reads them every frame.</remarks>
public sealed class InputSettings
{
    /// <summary>The stick's dead zone until the game sets one, and what a non-number reads as.</summary>
    public const float DefaultDeadZone = 0.15f;

    /// <summary>The largest dead zone <see cref="StickDeadZone"/> takes; larger values are clamped to it.</summary>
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

    /// <summary>The keys that steer up (forward); W and the up arrow by default, any number of keys.</summary>
    public Key[] SteerUp { get; set; } = { Key.W, Key.Up };

    /// <summary>The keys that steer down (back); S and the down arrow by default.</summary>
    public Key[] SteerDown { get; set; } = { Key.S, Key.Down };

    /// <summary>The keys that steer left; A and the left arrow by default.</summary>
    public Key[] SteerLeft { get; set; } = { Key.A, Key.Left };

    /// <summary>The keys that steer right; D and the right arrow by default.</summary>
    public Key[] SteerRight { get; set; } = { Key.D, Key.Right };
}
