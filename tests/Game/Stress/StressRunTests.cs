/*
 * Runs the random-input monkey and the level-finishing soak briefly against the real content, each
 * in its own temporary folder. Both return a StressReport, whose problems are printed before the
 * assertions so that a failing run still shows them. The tests then check the rounds for signs
 * that the game was really played.
 */
using Rollaway.Game.Stress;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.Tests.Game.Stress;

/// <summary>Short runs of the bench's monkey and soak, so a change that breaks them or the game under them shows here.</summary>
public sealed class StressRunTests
{
    private readonly ITestOutputHelper _output;

    public StressRunTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void TenSimulatedMinutesOfRandomInput_RaiseNoException_AndReachTheLevels()
    {
        using var folder = new StorageTestFolder();
        var run = new MonkeyRun(GameplayRig.ContentRoot, folder.Path, seed: 7) { RoundSeconds = 300, RoundDone = r => _output.WriteLine(r.ToString()) };

        // 10/60 of an hour is 600 simulated seconds, which at 300 seconds a round makes the two
        // rounds expected below.
        StressReport report = run.Run(hours: 10.0 / 60.0);

        foreach (string p in report.Problems) _output.WriteLine(p);
        Assert.Equal(2, report.Rounds.Count);
        Assert.True(report.Clean, string.Join("; ", report.Problems));
        Assert.True(report.Rounds.Sum(r => r.SceneChanges) >= 5, "the monkey hardly left the first scene");
        Assert.Contains(report.Rounds, r => r.Detail.Contains("levels", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoRoundsOfTheFirstLevels_AllEndOnTheBoat_AndLeaveTheSameObjectsBehind()
    {
        using var folder = new StorageTestFolder();
        var run = new SoakRun(GameplayRig.ContentRoot, folder.Path) { Levels = 2, RoundDone = r => _output.WriteLine(r.ToString()) };

        StressReport report = run.Run(rounds: 2);

        foreach (string p in report.Problems) _output.WriteLine(p);
        Assert.True(report.Clean, string.Join("; ", report.Problems));
        Assert.All(report.Rounds, r => Assert.Contains("levels finished 2/2", r.Detail));
        // Comparing the rounds with each other needs no fixed object count: anything a round
        // leaves behind shows as a difference.
        Assert.Equal(report.Rounds[0].Objects, report.Rounds[1].Objects);
        Assert.Equal(0, report.Rounds[1].Routines);
    }
}
