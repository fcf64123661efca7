using System.Numerics;
using Rollaway.Engine.Input;

namespace Rollaway.Game.Records;

/// <summary>
/// The grid a recorded run's input is put on before the engine sees it: axes in steps of 1/4096, the pointer in quarter
/// pixels, the screen in whole pixels. Frame times are kept as they are, only clamped the way the clock clamps them.
/// </summary>
/// <remarks>
/// The recorder snaps each frame to the grid and steps the engine with the snapped frame, so what is stored is exactly
/// what was played, and a replay file can keep small whole numbers instead of raw floats. Every grid step is a power of
/// two, so a value on the grid comes back from its number bit for bit. Keys give axes of exactly -1, 0 and 1, and the
/// window gives whole pixels, so keyboard and mouse play is not changed at all; a stick moves by less than 1/8000.
/// </remarks>
public static class ReplayInput
{
    /// <summary>Axis steps per unit.</summary>
    public const float AxisSteps = 4096f;

    /// <summary>Pointer steps per pixel.</summary>
    public const float PointerSteps = 4f;

    /// <summary>A frame time as the clock takes it: at least 0, at most <paramref name="maxFrameTime"/>.</summary>
    public static float FrameTime(float seconds, float maxFrameTime)
    {
        if (!(seconds >= 0f)) seconds = 0f;
        return MathF.Min(seconds, maxFrameTime);
    }

    /// <summary>An axis value as a whole number of grid steps (non-finite values count as 0).</summary>
    public static int AxisUnits(float value) => Units(value, AxisSteps);

    /// <summary>A pointer coordinate as a whole number of grid steps.</summary>
    public static int PointerUnits(float value) => Units(value, PointerSteps);

    /// <summary>The snapshot with every value on the grid.</summary>
    public static InputSnapshot Snap(in InputSnapshot input) => input with
    {
        Horizontal = AxisUnits(input.Horizontal) / AxisSteps,
        Vertical = AxisUnits(input.Vertical) / AxisSteps,
        MouseX = AxisUnits(input.MouseX) / AxisSteps,
        MouseY = AxisUnits(input.MouseY) / AxisSteps,
        ScrollWheel = AxisUnits(input.ScrollWheel) / AxisSteps,
        PointerPosition = new Vector2(PointerUnits(input.PointerPosition.X) / PointerSteps, PointerUnits(input.PointerPosition.Y) / PointerSteps),
        ScreenSize = new Vector2(Units(input.ScreenSize.X, 1f), Units(input.ScreenSize.Y, 1f)),
    };

    private static int Units(float value, float steps)
    {
        if (!float.IsFinite(value)) return 0;
        double v = Math.Round(value * (double)steps);
        // Far beyond anything a device gives; keeps the number in range
        return (int)Math.Clamp(v, -(1 << 24), 1 << 24);
    }
}
