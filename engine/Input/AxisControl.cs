using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Input;

/// <summary>
/// The on-screen control through which steering reaches the "Horizontal" and "Vertical" axes.
/// </summary>
/// <remarks>
/// While enabled on an active object it passes the device axes (keyboard, gamepad) plus its own
/// drag deflection to the game; switched off, the steering axes read 0.
/// </remarks>
public sealed class AxisControl : Component
{
    /// <summary>The deflection of the drawn stick, each -1..1 (set by the window while it is dragged).</summary>
    public Vector2 Drag { get; set; }

    /// <summary>Centre of the drawn stick relative to the bottom-left corner, in reference pixels.</summary>
    public Vector2 Centre { get; set; } = new(170, 170);

    /// <summary>Radius of the drawn stick's ring in reference pixels.</summary>
    public float Radius { get; set; } = 110;

    /// <summary>Draw the stick (false for an invisible axis feeder).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The device's "Horizontal" axis plus the drag, clamped to -1..1.</summary>
    public float HorizontalValue => Math.Clamp(Runtime.Input.GetRawAxis(InputState.Horizontal) + Drag.X, -1f, 1f);

    /// <summary>The device's "Vertical" axis plus the drag, clamped to -1..1.</summary>
    public float VerticalValue => Math.Clamp(Runtime.Input.GetRawAxis(InputState.Vertical) + Drag.Y, -1f, 1f);

    /// <summary>Joins the input's steering controls.</summary>
    protected override void OnEnabled() => Runtime.Input.Register(this);

    /// <summary>Leaves the steering controls and lets go of the drag.</summary>
    protected override void OnDisabled()
    {
        Drag = Vector2.Zero;
        Runtime.Input.Unregister(this);
    }
}
