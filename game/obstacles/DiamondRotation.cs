using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Obstacles;

/// <summary>Spins a pickup about its own y axis by a fixed angle every frame.</summary>
/// <remarks>The angle is per frame: neither the frame time nor the time scale changes it.</remarks>
public sealed class DiamondRotation : Component
{
    /// <summary>Degrees a frame.</summary>
    public float rotateSpeed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, rotateSpeed, 0f));
}
