using System.Diagnostics;
using System.Globalization;
using Rollaway.Tests.Support;
using Xunit;
using Counter = Rollaway.Tests.FrameCounter.Program;

namespace Rollaway.Tests.Game.LevelRun;

/// <summary>Real levels played headless by the autopilot make no garbage once warmed up: no closures, boxing, texts or growing lists per frame.</summary>
/// <remarks>
/// <para>Each level is played in a process of its own (<see cref="Counter"/>) that runs without tiered compilation and
/// plays the route once before the play it counts, so no method is compiled during the counted frames and no first,
/// unoptimised version of a method boxes what its final one does not. What the main thread allocates inside each
/// counted frame is then exactly what the game allocates: every byte counts, the physics step's included, and no
/// frame is left out. Other tests running meanwhile cannot move the count, so these need no quiet.</para>
/// <para>Several routes (levels 6, 8, 9 and 12 among them) enter a cannon battery's zone, and each entry starts a
/// further set of volley routines: their steps and records are set aside when the level comes up.</para>
/// </remarks>
public sealed class SteadyFrameGarbageTests
{
    private const float Warmup = 4f, Measured = 30f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public async Task ALevelDrivenAlongItsRoute_AllocatesNothingPerFrame_AfterItsFirstSeconds(int level)
    {
        Counted run = await Count(level);

        Assert.True(run.CountedFrames > (int)(Measured * 60f) / 2, $"level {level + 1}: the route ended after {run.Frames} frames");
        Assert.True(run.CompiledIn == 0, $"level {level + 1}: {run.CompiledIn} counted frames compiled a method the first play did not reach");
        Assert.True(run.Bytes == 0, $"level {level + 1}: {run.Bytes} bytes in {run.CountedFrames} frames (frame:bytes){run.Dirty}");
    }

    [Fact]
    public async Task TheCounter_SeesGarbage_WhereALevelMakesIt()
    {
        // Level 8 with a component that makes one array, once, twelve seconds in: counted to the byte, in one frame
        Counted run = await Count(7, litterSeconds: 12f);
        Assert.InRange(run.Bytes, Counter.Litter.Bytes, Counter.Litter.Bytes + 64);
        string frame = Assert.Single(run.Dirty.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        int at = int.Parse(frame[..frame.IndexOf(':')], CultureInfo.InvariantCulture);
        Assert.InRange(at, (int)(12f * 60f) - 2, (int)(12f * 60f) + 2);
        Assert.Equal(0, run.CompiledIn);
    }

    private readonly record struct Counted(int Frames, int CountedFrames, long Bytes, int CompiledIn, string Dirty);

    private static async Task<Counted> Count(int level, float? litterSeconds = null)
    {
        string program = typeof(Counter).Assembly.Location;
        Assert.True(File.Exists(program), "the counter is copied next to the tests: " + program);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { program, GameplayRig.LevelsFolder, level.ToString(CultureInfo.InvariantCulture), Warmup.ToString(CultureInfo.InvariantCulture), Measured.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        if (litterSeconds is float litter) start.ArgumentList.Add(litter.ToString(CultureInfo.InvariantCulture));
        // The program's own settings already say so; a tiering setting in the environment must not undo it
        start.Environment["DOTNET_TieredCompilation"] = "0";
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + host);
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
        string[] lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(child.ExitCode == 0 && lines.Length == 2, $"level {level + 1}: the counter ended with {child.ExitCode}: {await errors}");

        // frames F counted C bytes B compiled M / dirty frame:bytes ...
        string[] f = lines[0].Split(' ');
        Assert.Equal(["frames", "counted", "bytes", "compiled"], new[] { f[0], f[2], f[4], f[6] });
        Assert.StartsWith("dirty", lines[1]);
        int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        return new Counted(Int(f[1]), Int(f[3]), long.Parse(f[5], CultureInfo.InvariantCulture), Int(f[7]), lines[1]["dirty".Length..].TrimEnd());
    }
}
