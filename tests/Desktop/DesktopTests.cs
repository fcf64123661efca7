/*
 * Checks parts of the desktop app by calling them directly, with no window open. One test pushes
 * points through the z mirror and a look-at matrix, one renders each game sound recipe and
 * measures its samples, and the rest parse argument lists and inspect either the result or the
 * error. The tests share no state.
 */
using System.Numerics;
using Rollaway.App;
using Rollaway.Engine.Desktop.Audio;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Game.Media;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>The window's pieces that work without a window: the z mirror, the synthesiser and the command line.</summary>
public sealed class DesktopTests
{
    [Fact]
    public void MirroringIntoGlSpace_PutsPlusXOnTheRight_WhenLookingAlongPlusZ()
    {
        // The engine camera at the origin looks along +z; Raylib's camera in GL space looks at the mirrored point
        Vector3 eye = GlSpace.Point(Vector3.Zero), target = GlSpace.Point(Vector3.UnitZ);
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        // With z negated, (1, 0, 5) becomes (1, 0, -5) and the camera looks along -z, so x stays 1
        // in view space, on the right. Without the mirror, a right-handed view along +z would put
        // +x on the left.
        Vector3 right = Vector3.Transform(GlSpace.Point(new Vector3(1, 0, 5)), view);
        Vector3 ahead = Vector3.Transform(GlSpace.Point(new Vector3(0, 0, 5)), view);
        Assert.True(right.X > 0f);
        // A right-handed view space has what lies ahead at negative z.
        Assert.True(ahead.Z < 0f);
    }

    [Fact]
    public void EverySound_IsSynthesisedAtItsStatedLength_AudibleAndUnclipped()
    {
        foreach (SoundRecipe recipe in GameSounds.Recipes)
        {
            string id = recipe.Name;
            float[] s = SoundSynth.Render(recipe);
            // The cast drops any fraction of a sample, so the synthesiser has to round its length
            // down too.
            Assert.Equal((int)(recipe.Length * SoundSynth.SampleRate), s.Length);
            double energy = 0;
            float peak = 0f;
            foreach (float v in s)
            {
                energy += v * v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            // Root mean square over the whole sound, so one loud click in a long silence does not
            // pass. An empty buffer gives NaN, which fails the comparison.
            Assert.True(Math.Sqrt(energy / s.Length) > 0.02, $"{id} is nearly silent");
            Assert.True(peak <= 1f, $"{id} clips");
        }
    }

    [Fact]
    public void CommandLine_ReadsTheTesterOptions()
    {
        CommandLine? c = CommandLine.Parse(new[] { "--scene", "2", "--frames", "30", "--screenshot", "a.png", "--keys", "W,Up,5", "--size", "800x600", "--offline", "--data-dir", "d" }, out string? error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal(2, c.Scene);
        Assert.Equal(30, c.Frames);
        Assert.Equal("a.png", c.Screenshot);
        Assert.Equal(new[] { Key.W, Key.Up, Key.Digit5 }, c.Keys);
        Assert.Equal((800, 600), (c.Width, c.Height));
        Assert.True(c.Offline);
        Assert.Equal("d", c.DataDir);
    }

    /// <summary>
    /// Several cases differ from accepted input in one respect: a.png is refused here only for want
    /// of --frames, and a.bmp is refused even with it. "2" and "Low,High" are forms that .NET's own
    /// enum parsing would accept, so they pin down that only tier names count.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "10x10")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--frames", "5", "--screenshot", "a.bmp")]
    [InlineData("--keys", "W,Banana")]
    [InlineData("--data-dir")]
    [InlineData("--scene", "-3")]
    [InlineData("--quality")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality", "2")]
    [InlineData("--quality", "Low,High")]
    [InlineData("--quality", "")]
    public void CommandLine_RejectsMistakes_WithAMessage(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        // The message for a bad or missing tier has to list the valid names.
        if (args[0] == "--quality") Assert.Contains("auto, low, medium", error);
    }

    [Theory]
    [InlineData("auto", GraphicsQuality.Auto)]
    [InlineData("low", GraphicsQuality.Low)]
    [InlineData("Medium", GraphicsQuality.Medium)]
    [InlineData("HIGH", GraphicsQuality.High)]
    public void CommandLine_ReadsTheGraphicsQuality(string value, GraphicsQuality expected)
    {
        CommandLine? c = CommandLine.Parse(new[] { "--quality", value, "--offline" }, out string? error);
        Assert.Null(error);
        Assert.Equal(expected, c!.Quality);
        Assert.True(c.Offline);
        // Without the option Quality stays null, which keeps "not given" distinct from an explicit
        // auto.
        Assert.Null(CommandLine.Parse(Array.Empty<string>(), out _)!.Quality);
    }
}
