using Rollaway.Engine.Desktop.Quality;
using Rollaway.Engine.Media;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>The Auto graphics chooser against made-up machines: frame times per tier, fed one frame at a time.</summary>
public sealed class AutoQualityTests
{
    // Milliseconds a frame takes at each tier on a made-up machine, jittered by up to ±jitter of that
    public sealed record Machine(double Low, double Medium, double High, double Jitter = 0.08)
    {
        public double At(GraphicsQuality tier) => tier switch
        {
            GraphicsQuality.Low => Low,
            GraphicsQuality.Medium => Medium,
            _ => High,
        };

        // The highest tier whose frames hold 60 a second (with the chooser's allowance), else Low
        public GraphicsQuality Allowed(GraphicsQuality start)
        {
            for (GraphicsQuality t = start; t > GraphicsQuality.Low; t--)
            {
                if (At(t) * (1 + Jitter) <= 1000 * AutoQuality.Budget * (1 + AutoQuality.Margin)) return t;
            }
            return GraphicsQuality.Low;
        }
    }

    private static (GraphicsQuality Final, List<GraphicsQuality> Seen) Run(AutoQuality auto, Func<GraphicsQuality, double> ms, double seconds)
    {
        var seen = new List<GraphicsQuality> { auto.Tier };
        for (double t = 0; t < seconds;)
        {
            double frame = ms(auto.Tier) / 1000.0;
            t += frame;
            if (auto.AddFrame(frame)) seen.Add(auto.Tier);
        }
        return (auto.Tier, seen);
    }

    private static Func<GraphicsQuality, double> Jittered(Machine m, int seed = 11)
    {
        var random = new Random(seed);
        return tier => m.At(tier) * (1 + m.Jitter * (2 * random.NextDouble() - 1));
    }

    public static TheoryData<string, Machine, GraphicsQuality> Machines => new()
    {
        { "fast everywhere", new Machine(5, 7, 10), GraphicsQuality.High },
        { "paced at exactly 60 by vsync", new Machine(16.7, 16.7, 16.7, 0.02), GraphicsQuality.High },
        { "High too slow, Medium fine", new Machine(9, 14, 25), GraphicsQuality.Medium },
        { "High barely too slow", new Machine(9, 14, 19.5, 0.02), GraphicsQuality.Medium },
        { "only Low holds", new Machine(15, 22, 40), GraphicsQuality.Low },
        { "nothing holds", new Machine(30, 45, 80), GraphicsQuality.Low },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void FromHigh_AutoSettlesOnTheHighestTierTheFrameTimesAllow_OnlyEverSteppingDown(string machine, Machine m, GraphicsQuality expected)
    {
        var (final, seen) = Run(new AutoQuality(GraphicsQuality.High), Jittered(m), 20);

        Assert.True(expected == m.Allowed(GraphicsQuality.High), machine);
        Assert.Equal(expected, final);
        // Monotone: every change is one step down, so it can never flicker between tiers
        for (int i = 1; i < seen.Count; i++) Assert.Equal(seen[i - 1] - 1, seen[i]);
    }

    [Fact]
    public void StartingAtMedium_NeverClimbsToHigh_EvenWhenHighWouldHold()
    {
        var (final, seen) = Run(new AutoQuality(GraphicsQuality.Medium), Jittered(new Machine(5, 7, 10)), 20);

        Assert.Equal(GraphicsQuality.Medium, final);
        Assert.Single(seen);
    }

    [Fact]
    public void AHeavierLevelAfterALightMenu_StepsDown_ButAMomentsHitchDoesNot()
    {
        var auto = new AutoQuality(GraphicsQuality.High);
        // The menu holds at High
        Run(auto, _ => 8, 5);
        Assert.Equal(GraphicsQuality.High, auto.Tier);

        // One slow second (an explosion, a burst of particles) is not enough to leave a tier that has held
        Run(auto, _ => 30, 1);
        Run(auto, _ => 8, 3);
        Assert.Equal(GraphicsQuality.High, auto.Tier);

        // A level that is slow at High for good: down to Medium, which holds, and no further
        var level = new Machine(9, 13, 28);
        Run(auto, Jittered(level), 15);
        Assert.Equal(GraphicsQuality.Medium, auto.Tier);
        Assert.Equal(1, auto.Steps);
    }

    [Fact]
    public void LoadHitchesAndTheFramesAfterARestart_AreNotHeldAgainstTheTier()
    {
        var auto = new AutoQuality(GraphicsQuality.High);
        int frame = 0;
        // 12 ms frames with a 400 ms load frame every two seconds, each followed by a few slow first-use frames
        Run(auto, _ =>
        {
            frame++;
            if (frame % 160 == 0)
            {
                auto.Restart();
                return 400;
            }
            return frame % 160 < 10 ? 60 : 12;
        }, 30);
        Assert.Equal(GraphicsQuality.High, auto.Tier);
    }

    [Fact]
    public void OnAVerySlowMachine_ItStillStepsDownWithinSeconds()
    {
        // 4 frames a second at every tier: windows are cut by time, not by frame count
        var auto = new AutoQuality(GraphicsQuality.High);
        var (final, _) = Run(auto, _ => 250, 30);
        Assert.Equal(GraphicsQuality.Low, final);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.Medium)]
    [InlineData("softpipe", GraphicsQuality.Medium)]
    [InlineData("SwiftShader Device (Subzero)", GraphicsQuality.Medium)]
    [InlineData("GDI Generic", GraphicsQuality.Medium)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQuality.High)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", GraphicsQuality.High)]
    [InlineData("", GraphicsQuality.High)]
    [InlineData(null, GraphicsQuality.High)]
    public void TheStartingTier_FollowsTheGlRenderer(string? renderer, GraphicsQuality expected)
    {
        Assert.Equal(expected, AutoQuality.StartFor(renderer));
    }

    [Fact]
    public void The_tier_below_is_made_ready_ahead_only_while_Auto_may_still_step_down_to_it()
    {
        using var game = new GameHost();
        Rollaway.Engine.Runtime runtime = game.Runtime;
        runtime.Graphics.Requested = GraphicsQuality.Auto;
        using (var scripted = new QualityDriver(runtime, "llvmpipe (LLVM 15.0.6, 256 bits)", autoSteps: false))
        {
            // A scripted run keeps Auto's first tier whatever the frames
            for (int i = 0; i < 300; i++) scripted.Update(0.1);
            Assert.Equal(GraphicsQuality.Medium, scripted.Tier);
            Assert.False(scripted.MayStepDown);
        }

        using var driver = new QualityDriver(runtime, "llvmpipe (LLVM 15.0.6, 256 bits)");
        Assert.Equal(GraphicsQuality.Medium, driver.Tier);
        Assert.True(driver.MayStepDown);
        // Slow frames take it down to Low, below which there is nothing to get ready
        for (int i = 0; i < 600 && driver.Tier != GraphicsQuality.Low; i++) driver.Update(0.05);
        Assert.Equal(GraphicsQuality.Low, driver.Tier);
        Assert.False(driver.MayStepDown);

        // A tier the player picks never steps
        runtime.Graphics.Requested = GraphicsQuality.High;
        driver.Update(0.05);
        Assert.Equal(GraphicsQuality.High, driver.Tier);
        Assert.False(driver.MayStepDown);
    }

    [Fact]
    public void AutoStartsOnlyFromARealTier()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AutoQuality(GraphicsQuality.Auto));
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(null, false, true)]
    [InlineData("1", true, true)]
    [InlineData("true", true, true)]
    [InlineData("0", true, false)]
    [InlineData("false", false, true)]
    public void A_window_for_auto_is_judged_software_without_a_gpu_device_or_when_software_is_forced(string? forced, bool renderNode, bool software)
    {
        if (!OperatingSystem.IsLinux()) return;
        bool judged = AutoQuality.SoftwareGlLikely(name => name == "LIBGL_ALWAYS_SOFTWARE" ? forced : null, _ => renderNode);
        Assert.Equal(software, judged);
    }
}
