using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Obstacles;

/// <summary>Swings its object back and forth about its own z axis, in game time, once every physics step.</summary>
/// <remarks>
/// The swing blends between the two extremes ±<see cref="_angle"/> from the rest rotation; at a clock of 0 it is at the
/// − extreme and half a period (π / <see cref="Speed"/> s) later at the + extreme. At time scale 0 it stands still.
/// </remarks>
public sealed class Pendulum : Component
{
    /// <summary>Swing amplitude in degrees on each side of the rest rotation; set by the scene, 90 by default.</summary>
    internal float _angle = 90f;

    /// <summary>Angular frequency of the swing in radians per second; set by the scene, 2 by default.</summary>
    internal float Speed = 2f;

    /// <summary>The swing clock in seconds; its value at level start sets the phase (0 to 10).</summary>
    internal float StartTime;

    private Quaternion _start = Quaternion.Identity;
    private Quaternion _end = Quaternion.Identity;

    /// <summary>Puts the swing clock back to 0: the next physics step puts the pendulum at its − extreme.</summary>
    public void resetTimer() => StartTime = 0f;

    protected override void OnFirstFrame()
    {
        _start = PendulumRotation(_angle);
        _end = PendulumRotation(-_angle);
    }

    protected override void OnPhysicsStep()
    {
        StartTime += Clock.DeltaTime;
        float t = (MathF.Sin(StartTime * Speed + 1.5707964f) + 1f) * 0.5f;
        Transform.Rotation = Quaternion.Lerp(_start, _end, t);
    }

    private Quaternion PendulumRotation(float angle)
    {
        Vector3 e = Transform.EulerAngles;
        float z = e.Z + angle;
        if (z > 180f) z -= 360f;
        else if (z < -180f) z += 360f;
        return Angles.FromEuler(e.X, e.Y, z);
    }
}
