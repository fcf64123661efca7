/*
 * Runs the two long headless tests from the command line. Both entry points follow the same path:
 * parse options, make an empty data folder, run to the end while printing each finished round,
 * then hand the report to a shared summary that chooses the exit code. That code is 0 for a clean
 * report, 1 for one that is not, and 2 when the options are rejected before any run starts.
 */
using System.Globalization;
using Rollaway.Game.Stress;

namespace Rollaway.Bench;

/// <summary>
/// The stress runs: <c>monkey --hours H --seed S</c> (random input against the whole game) and <c>soak --rounds R</c>
/// (the autopilot through every level, again and again), headless and fast-forwarded.
/// </summary>
/// <remarks>Prints one line per round and the problems met; the exit code is 0 only for a clean run.</remarks>
internal static class StressBench
{
    public static int Monkey(ReadOnlySpan<string> args)
    {
        double hours = 1;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            // The length check comes before ++i, so an option given last without a value is
            // rejected instead of reading past the end. The ++i also consumes the value: after
            // "--hours 0" the message names "0", not "--hours". Invariant culture makes "1.5"
            // parse alike on every machine.
            if (args[i] == "--hours" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double h) && h > 0) hours = h;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) seed = s;
            else return Usage("monkey: unknown or bad option " + args[i]);
        }
        // Created only once the options have passed, so a usage error leaves the disk untouched.
        string data = FreshFolder("monkey");
        Console.WriteLine($"monkey: {hours} simulated hours of random input, seed {seed}, data in {data}; {Load()}");
        var run = new MonkeyRun(LevelsBench.FindContent(), data, seed) { RoundDone = r => Console.WriteLine(r) };
        return Finish(run.Run(hours));
    }

    public static int Soak(ReadOnlySpan<string> args)
    {
        int rounds = 1;
        for (int i = 0; i < args.Length; i++)
        {
            // Zero and negative counts are refused here, so the run is asked for at least one
            // round.
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) rounds = r;
            else return Usage("soak: unknown or bad option " + args[i]);
        }
        string data = FreshFolder("soak");
        Console.WriteLine($"soak: {rounds} rounds of every level by the autopilot, data in {data}; {Load()}");
        var run = new SoakRun(LevelsBench.FindContent(), data) { RoundDone = r => Console.WriteLine(r) };
        return Finish(run.Run(rounds));
    }

    /// <summary>
    /// Needs a report with at least one round, since it indexes the first and last. After a single
    /// round both are the same entry, so the memory and object figures repeat; over more rounds, a
    /// last figure well above the first hints at growth.
    /// </summary>
    private static int Finish(StressReport report)
    {
        foreach (string line in report.Problems) Console.WriteLine("  problem: " + line);
        StressRound first = report.Rounds[0], last = report.Rounds[^1];
        Console.WriteLine($"total: exceptions {report.Exceptions}, stuck {report.Stuck}, NaN positions {report.NaNPositions}, unfinished levels {report.Unfinished}; "
            + $"managed memory {Mb(first.ManagedBytes)} MB after round 1, {Mb(last.ManagedBytes)} MB after round {last.Round}, "
            + $"most {Mb(report.Rounds.Max(r => r.ManagedBytes))} MB; objects {first.Objects} then {last.Objects}; {Load()}");
        return report.Clean ? 0 : 1;
    }

    /// <summary>
    /// Divides by 1024 twice, so 1,572,864 bytes print as "1.5".
    /// </summary>
    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    private static string FreshFolder(string what)
    {
        // The process id keeps runs going on at the same time apart. Ids get reused, so a folder
        // left by an earlier process may already be there; it is deleted with its contents so that
        // old data can't affect this run.
        string folder = Path.Combine(Path.GetTempPath(), "rollaway-" + what + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Load() => "load average " + LevelsBench.LoadAverage();

    private static int Usage(string message)
    {
        Console.WriteLine(message);
        Console.WriteLine("  monkey [--hours H] [--seed S]   random input for H simulated hours (default 1, seed 1)");
        Console.WriteLine("  soak [--rounds R]               R rounds of every level driven to its boat by the autopilot (default 1)");
        return 2;
    }
}
