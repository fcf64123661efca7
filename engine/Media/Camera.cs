using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// A viewpoint for the picture; the window draws through the camera on the object tagged "MainCamera".
/// </summary>
/// <remarks>The camera looks along its object's forward axis (+z) with its up axis up.</remarks>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees; 60 by default. Values are kept between 1 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>Nearest drawn distance in metres; 0.1 by default.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Farthest drawn distance in metres; 600 by default.</summary>
    public float Far { get; set; } = 600f;

    /// <summary>Background colour when the scene has no sky (<see cref="SceneLighting.DrawSky"/> off).</summary>
    public Rgba ClearColor { get; set; } = Rgba.Hex("#7ec8f0");
}
