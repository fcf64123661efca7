using System.Diagnostics;
using System.Globalization;
using Rollaway.Engine;
using Rollaway.Game.Levels;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Gameplay;

namespace Rollaway.Bench;

/// <summary>
/// <c>limits</c>: how long the gameplay scene takes to build the largest level the loader accepts, against the
/// largest shipped one; the limits are meant to keep it within the 100 ms load budget.
/// </summary>
/// <remarks>
/// The largest level is the last shipped level filled up to every limit with copies of the shipped pieces, the costly
/// kinds first: cannon batteries to the cannon limit, moving platforms, pendulums, blades, drums, spinners,
/// checkpoints, platforms on pillars to the pillar limit, then diamonds to the piece limit.
/// </remarks>
internal static class LimitsBench
{
    private const int Rounds = 15;

    public static int Run()
    {
        string content = LevelsBench.FindContent();
        IReadOnlyList<LevelFile> shipped = LevelLoader.LoadAll(Path.Combine(content, "levels"));
        LevelFile largestShipped = shipped.MaxBy(l => l.Pieces.Count)!;
        LevelFile largest = Fill(largestShipped, shipped.SelectMany(l => l.Pieces).ToList());
        Console.WriteLine($"limits: {LevelLimits.MaxPieces} pieces, {LevelLimits.MaxPillars} pillars, {LevelLimits.MaxCannons} cannons; {"load average " + LevelsBench.LoadAverage()}");
        Console.WriteLine($"  largest allowed level: {Describe(largest)}");

        foreach ((string name, LevelFile level) in new[] { ($"shipped {largestShipped.FileName}", largestShipped), ("largest allowed", largest) })
        {
            var times = new List<double>();
            for (int r = 0; r < Rounds; r++) times.Add(BuildMs(shipped, level));
            times.Sort();
            // The first builds pay for the JIT; the median of the rest is the figure
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-24} {level.Pieces.Count,4} pieces: scene build and first frame median {times[Rounds / 2]:0.0} ms, max {times[^1]:0.0} ms"));
        }
        RefuseHuge(Path.Combine(content, "levels", largestShipped.FileName));
        Console.WriteLine($"  {"load average " + LevelsBench.LoadAverage()}");
        return 0;
    }

    // A file far past the piece limit, as a hostile edit would make it: how long until it is refused
    private static void RefuseHuge(string path)
    {
        var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        var pieces = level["pieces"]!.AsArray();
        var piece = pieces[0]!;
        for (int i = 0; i < 30_000; i++) pieces.Add(piece.DeepClone());
        string json = level.ToJsonString();
        var times = new List<double>();
        string message = "";
        for (int r = 0; r < 5; r++)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                LevelLoader.Parse("huge.json", json);
            }
            catch (LevelFileException e)
            {
                message = e.Problems[0];
            }
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  a file of {pieces.Count} pieces ({json.Length / (1024.0 * 1024.0):0.0} MB): refused in {times[2]:0} ms (median of 5): {message}"));
    }

    private static double BuildMs(IReadOnlyList<LevelFile> shipped, LevelFile played)
    {
        var levels = shipped.ToList();
        levels[^1] = played;
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rollaway.Game.Media.GameMedia.Register(host.Runtime);
        host.Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, levels.Count - 1);
        host.Runtime.RegisterScene(2, new Rollaway.Engine.Scenes.SceneDefinition("Gameplay", c => GameplayScene.Build(c.Runtime, levels)));
        long start = Stopwatch.GetTimestamp();
        host.LoadScene(2);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static LevelFile Fill(LevelFile level, List<Piece> pool)
    {
        var pieces = level.Pieces.Select(p => p with { Id = null }).ToList();
        int cannons = pieces.OfType<CannonBatteryPiece>().Sum(b => b.Cannons.Count);
        int pillars = pieces.OfType<PlatformPiece>().Where(p => p.PillarsTo is not null).Sum(p => PieceRails.PillarCount(p.Size));
        int Count(string kind) => pieces.Count(p => p.Type == kind);
        bool Room(string kind) => pieces.Count < LevelLimits.MaxPieces && Count(kind) < LevelLimits.MaxPerKind[kind];

        foreach (string kind in new[] { "cannonBattery", "movingPlatform", "pendulum", "blade", "drum", "spinner", "checkpoint", "platform", "diamond" })
        {
            List<Piece> copies = pool.Where(p => p.Type == kind).ToList();
            for (int i = 0; copies.Count > 0 && Room(kind); i++)
            {
                Piece p = copies[i % copies.Count] with { Id = null };
                if (p is CannonBatteryPiece b)
                {
                    if (cannons + b.Cannons.Count > LevelLimits.MaxCannons) break;
                    cannons += b.Cannons.Count;
                }
                if (p is PlatformPiece { PillarsTo: not null } plat)
                {
                    int n = PieceRails.PillarCount(plat.Size);
                    if (pillars + n > LevelLimits.MaxPillars) p = plat with { PillarsTo = null };
                    else pillars += n;
                }
                pieces.Add(p);
            }
        }
        return level with { Pieces = pieces.ToArray() };
    }

    private static string Describe(LevelFile level) =>
        string.Join(", ", level.Pieces.GroupBy(p => p.Type).OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}"))
        + $"; {level.Pieces.OfType<CannonBatteryPiece>().Sum(b => b.Cannons.Count)} cannons, "
        + $"{level.Pieces.OfType<PlatformPiece>().Where(p => p.PillarsTo is not null).Sum(p => PieceRails.PillarCount(p.Size))} pillars";
}
