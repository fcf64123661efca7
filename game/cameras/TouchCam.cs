using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Cameras;

/// <summary>The touch-drag camera's registration and its per-level start directions.</summary>
/// <remarks>
/// Only the start-direction markers live here so far: a checkpoint turns the current level's marker, and the
/// camera starts from that direction the next time it is enabled. The drag, zoom and pull-in come with the camera itself.
/// </remarks>
public sealed class TouchCam : Component
{
    /// <summary>The first touch-drag camera started.</summary>
    public static TouchCam? instance;

    /// <summary>One orientation marker per level, by level index; only its orientation is used.</summary>
    public Transform[] cameraStartPositions = Array.Empty<Transform>();

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = this;
    }
}
