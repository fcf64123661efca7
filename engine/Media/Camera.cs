using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// A viewpoint for the picture; the window draws through the camera on the object tagged "MainCamera".
/// </summary>
/// <remarks>
/// The camera looks along its object's forward axis (+z) with its up axis up. A camera that follows something names
/// it as its <see cref="Target"/>: the window keeps the target in sight by fading what stands in the way and centres
/// the sun's shadows on it.
/// </remarks>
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

    /// <summary>
    /// The object the camera keeps in view, or null: meshes between the camera and it are drawn see-through, and the
    /// shadowed area follows it. An inactive target counts as none.
    /// </summary>
    public SceneObject? Target { get; set; }

    /// <summary>Background colour when the scene has no sky (<see cref="SceneLighting.DrawSky"/> off).</summary>
    public Rgba ClearColor { get; set; } = Rgba.Hex("#7ec8f0");
}
