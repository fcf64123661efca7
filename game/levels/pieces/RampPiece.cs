using System.Numerics;
using System.Text.Json.Serialization;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"ramp": a sloped stretch of path whose top surface runs from one point to another.</summary>
/// <remarks>From and To are the middle of the top surface at each end; the ramp reaches 0.1 past each end to close the seams.</remarks>
public sealed record RampPiece : Piece
{
    /// <summary>Steepest slope a ramp may have, in degrees.</summary>
    public const float MaxSlope = 35f;

    public required Vector3 From { get; init; }

    public required Vector3 To { get; init; }

    public required float Width { get; init; }

    public float Thickness { get; init; } = 0.5f;

    public Rgba? Color { get; init; }

    public Rgba? Color2 { get; init; }

    public SurfacePattern Pattern { get; init; } = SurfacePattern.Plain;

    /// <summary>Rails along both long sides.</summary>
    public bool Rails { get; init; }

    /// <summary>Size of the ramp's box (width, thickness, length along the slope).</summary>
    [JsonIgnore]
    public Vector3 BoxSize => new(Width, Thickness, (To - From).Length() + 0.2f);

    /// <summary>Euler angles that point the box's forward axis from From to To.</summary>
    [JsonIgnore]
    public Vector3 BoxRotation
    {
        get
        {
            Vector3 d = To - From;
            float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            float yaw = MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg;
            // A positive pitch tilts the forward axis down
            float pitch = -MathF.Atan2(d.Y, horizontal) * Angles.Rad2Deg;
            return new Vector3(pitch, yaw, 0f);
        }
    }

    /// <summary>Centre of the ramp's box: half its thickness below the middle of the top surface.</summary>
    [JsonIgnore]
    public Vector3 BoxCentre
    {
        get
        {
            Vector3 up = Vector3.Transform(Vector3.UnitY, Angles.FromEuler(BoxRotation));
            return (From + To) * 0.5f - up * (Thickness * 0.5f);
        }
    }

    [JsonIgnore]
    public override Bounds3? CourseBounds => Bounds3.OfBox(BoxCentre, BoxSize, BoxRotation);

    public override void Check(PieceCheck check)
    {
        check.Finite("from", From);
        check.Finite("to", To);
        check.Positive("width", Width);
        check.Positive("thickness", Thickness);
        Vector3 d = To - From;
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (horizontal < 0.5f)
        {
            check.Fail("to", "must lie at least 0.5 away from \"from\" across the ground");
            return;
        }
        // Courses run along the axes, so the follow camera's four directions fit every stretch
        if (MathF.Abs(d.X) > 0.01f && MathF.Abs(d.Z) > 0.01f) check.Fail("to", "must lie straight along x or along z from \"from\"");
        float slope = MathF.Atan2(MathF.Abs(d.Y), horizontal) * Angles.Rad2Deg;
        if (slope > MaxSlope) check.Fail("to", $"makes a slope of {PieceCheck.Show(slope)} degrees; at most {PieceCheck.Show(MaxSlope)} rolls well");
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, BoxCentre, BoxRotation);
        LevelTheme theme = context.Theme;
        PieceLooks.Box(obj, BoxSize, Color ?? theme.Path, Pattern, Color2 ?? theme.PathAlt ?? theme.Path.Scaled(0.88f));
        PieceBodies.SolidBox(obj, BoxSize);
        if (Rails) PieceRails.Build(context, obj, BoxSize, new[] { "-x", "+x" });
    }
}
