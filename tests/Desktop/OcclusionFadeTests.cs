/*
 * Checks which boxes OcclusionFade counts as standing in the way of the ball, and how a mesh's
 * opacity then changes with time. The geometric tests hand one box matrix at a time to the static
 * Blocks, against a fixed eye and ball. The fading tests drive an instance through Begin,
 * OpacityOf and End on a clock of their own, so the time steps are exact. They offer the same
 * MeshRenderer again and again, because the fade is remembered per mesh from frame to frame.
 */
using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>Which meshes count as standing between the follow camera and the ball, and how they fade.</summary>
public sealed class OcclusionFadeTests
{
    // The camera sits up and behind a ball of radius 0.5 resting on the floor at the origin
    private static readonly Vector3 Eye = new(0f, 6f, -10f);
    private static readonly Vector3 Ball = new(0f, 0.5f, 0f);
    private const float BallRadius = 0.5f;
    private static readonly Vector3 Middle = (Eye + Ball) / 2f;

    private static Matrix4x4 BoxAt(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// The last argument is the height of the ball's top, 0.5 + 0.5 = 1: a box that stays below it
    /// does not block, even where the line runs through it.
    /// </summary>
    private static bool Blocks(in Matrix4x4 full) => OcclusionFade.Blocks(full, Eye, Ball, OcclusionFade.Radius, Ball.Y + BallRadius);

    /// <summary>
    /// The two near posts bracket OcclusionFade.Radius: their inner faces lie 0.45 - 0.25 = 0.2 and
    /// 0.6 - 0.25 = 0.35 from the line. The line does pass through the kerb, but the kerb's top is
    /// at 0.9, under the ball's top at 1, so the height rule alone lets it off.
    /// </summary>
    [Theory]
    [InlineData("crossbeam over the line", 0f, 3.25f, -5f, 10f, 0.5f, 0.5f, true)]
    [InlineData("post 0.2 m beside the line", 0.45f, 2f, -5f, 0.5f, 4f, 0.5f, true)]
    [InlineData("post 0.35 m beside the line", 0.6f, 2f, -5f, 0.5f, 4f, 0.5f, false)]
    [InlineData("post well off to the side", 3f, 2f, -5f, 0.5f, 4f, 0.5f, false)]
    [InlineData("wall behind the ball", 0f, 2f, 2f, 6f, 4f, 0.5f, false)]
    [InlineData("floor under the ball and camera", 0f, -0.25f, -5f, 4f, 0.5f, 30f, false)]
    [InlineData("wall in front of the ball, taller than it", 0f, 1f, -2f, 4f, 2f, 0.3f, true)]
    [InlineData("kerb the line grazes, lower than the ball", 0f, 0.45f, -0.6f, 4f, 0.9f, 0.6f, false)]
    public void ABox_BlocksTheView_OnlyWhenItCrossesTheSightLineAndRisesAboveTheBall(
        string what, float x, float y, float z, float w, float h, float d, bool expected)
    {
        Assert.True(Blocks(BoxAt(new Vector3(x, y, z), new Vector3(w, h, d))) == expected, what);
    }

    [Fact]
    public void ATiltedPlankBesideTheLine_DoesNotBlock_ThoughItsWorldBoundsCrossTheLine()
    {
        // A long plank parallel to the sight line, 1 m off it: its axis-aligned bounds swallow the line
        Vector3 along = Vector3.Normalize(Ball - Eye);
        Vector3 off = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitX));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(-along.Y, along.Z));
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, tilt), along) < 1e-4f, "the plank lies along the line");
        Vector3 centre = Middle + off * 1f;
        Matrix4x4 plank = Matrix4x4.CreateScale(2f, 0.1f, 8f) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(centre);
        // Half the world bounds: the matrix rows are the plank's scaled axes, so each world
        // direction sums their absolute shares. This gives about (1, 1.97, 3.53), while the centre
        // is only about 0.88 up and 0.48 along z from the line's middle.
        var half = new Vector3(
            0.5f * (MathF.Abs(plank.M11) + MathF.Abs(plank.M21) + MathF.Abs(plank.M31)),
            0.5f * (MathF.Abs(plank.M12) + MathF.Abs(plank.M22) + MathF.Abs(plank.M32)),
            0.5f * (MathF.Abs(plank.M13) + MathF.Abs(plank.M23) + MathF.Abs(plank.M33)));
        Assert.True(OcclusionFade.SegmentHitsBox(Eye - centre, Ball - centre, -half, half), "the world bounds cross the line");

        Assert.False(Blocks(plank));
        // The same plank moved onto the line must block, which shows that the distance and not the
        // tilt decided the case above.
        Matrix4x4 onTheLine = Matrix4x4.CreateScale(2f, 0.1f, 8f) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(Middle);
        Assert.True(Blocks(onTheLine));
    }

    [Fact]
    public void ABlockingMesh_FadesOutOverTheFadeTime_ThenBackToSolid_AndIsForgotten()
    {
        var fade = new OcclusionFade();
        var beam = new MeshRenderer();
        Matrix4x4 inTheWay = BoxAt(Middle, new Vector3(10f, 0.5f, 0.5f));
        Matrix4x4 moved = BoxAt(Middle + new Vector3(0f, 5f, 0f), new Vector3(10f, 0.5f, 0.5f));
        double time = 0;
        // Plays one whole frame, dt seconds after the last; the captured clock only ever moves
        // forward.
        float Frame(in Matrix4x4 at, double dt)
        {
            time += dt;
            fade.Begin(Eye, Ball, BallRadius, haveBall: true, time);
            float o = fade.OpacityOf(beam, at);
            fade.End();
            return o;
        }

        Assert.Equal(1f, Frame(inTheWay, 0), 3);
        float half = Frame(inTheWay, OcclusionFade.FadeSeconds / 2);
        Assert.InRange(half, OcclusionFade.FadedOpacity + 0.05f, 0.95f);
        Assert.Equal(OcclusionFade.FadedOpacity, Frame(inTheWay, OcclusionFade.FadeSeconds / 2), 3);
        Assert.Equal(OcclusionFade.FadedOpacity, Frame(inTheWay, 1.0), 3);
        Assert.Equal(1, fade.FadingCount);

        // Raised by 5, the beam clears the line, and half the fade time brings it only part of the
        // way back. The full fade time that follows is more than it needs, so the opacity must
        // stop at 1.
        float back = Frame(moved, OcclusionFade.FadeSeconds / 2);
        Assert.InRange(back, OcclusionFade.FadedOpacity + 0.05f, 0.95f);
        Assert.Equal(1f, Frame(moved, OcclusionFade.FadeSeconds), 3);
        Assert.Equal(0, fade.FadingCount);
    }

    [Fact]
    public void AFadedMesh_ThatIsNoLongerDrawn_IsForgotten_AndNothingFadesWithoutABall()
    {
        var fade = new OcclusionFade();
        var beam = new MeshRenderer();
        Matrix4x4 inTheWay = BoxAt(Middle, new Vector3(10f, 0.5f, 0.5f));
        fade.Begin(Eye, Ball, BallRadius, haveBall: true, 0);
        fade.OpacityOf(beam, inTheWay);
        fade.Begin(Eye, Ball, BallRadius, haveBall: true, 0.1);
        Assert.True(fade.OpacityOf(beam, inTheWay) < 1f);
        fade.End();
        // A frame in which the beam is not offered at all: its entry must be gone once End has
        // run.
        fade.Begin(Eye, Ball, BallRadius, haveBall: true, 0.2);
        fade.End();
        Assert.Equal(0, fade.FadingCount);

        fade.Begin(Eye, Ball, BallRadius, haveBall: false, 0.3);
        Assert.Equal(1f, fade.OpacityOf(beam, inTheWay));
        Assert.Equal(0, fade.FadingCount);
    }
}
