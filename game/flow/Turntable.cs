using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Flow;

/// <summary>Turns its object about the world up axis, and bobs it gently: the menu's showcase pieces.</summary>
/// <remarks>Runs on real time, so the menu keeps moving whatever the time scale.</remarks>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second about the up axis.</summary>
    public float DegreesPerSecond = 30f;

    /// <summary>Height of the bob in metres; 0 for none.</summary>
    public float BobHeight;

    /// <summary>Bobs per second.</summary>
    public float BobRate = 0.5f;

    private Vector3 _home;
    private double _started;

    protected override void OnFirstFrame()
    {
        _home = Transform.LocalPosition;
        _started = Clock.RealTime;
    }

    protected override void OnFrame()
    {
        float dt = Clock.UnscaledDeltaTime;
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * dt, 0f), worldSpace: true);
        if (BobHeight > 0f)
        {
            float phase = (float)((Clock.RealTime - _started) * BobRate * Math.Tau);
            Transform.LocalPosition = _home + new Vector3(0f, MathF.Sin(phase) * BobHeight, 0f);
        }
    }
}
