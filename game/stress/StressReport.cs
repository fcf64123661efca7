namespace Rollaway.Game.Stress;

/// <summary>What one round of a stress run saw: faults, stuck states, bad positions, and what the game held at its end.</summary>
/// <param name="Round">1-based round number.</param>
/// <param name="SimulatedSeconds">Game time (unscaled) covered by the round.</param>
/// <param name="WallSeconds">Real time the round took.</param>
/// <param name="Frames">Frames stepped.</param>
/// <param name="Exceptions">Exceptions that escaped a frame (each is in the log with its stack).</param>
/// <param name="Stuck">Times the game sat with no scene change and nothing moving for the stuck limit.</param>
/// <param name="NaNPositions">Checks that found an object at a position that is not a finite number.</param>
/// <param name="SceneChanges">Scenes built during the round.</param>
/// <param name="ManagedBytes">Managed heap after a full collection at the round's end.</param>
/// <param name="Objects">Scene objects alive at the round's end (templates included).</param>
/// <param name="Routines">Timed routines running at the round's end.</param>
/// <param name="Detail">Extra words for the round (levels finished, restarts).</param>
public sealed record StressRound(
    int Round,
    double SimulatedSeconds,
    double WallSeconds,
    long Frames,
    int Exceptions,
    int Stuck,
    int NaNPositions,
    int SceneChanges,
    long ManagedBytes,
    int Objects,
    int Routines,
    string Detail)
{
    /// <summary>The round as one line of a report.</summary>
    public override string ToString() =>
        $"round {Round,3}: {SimulatedSeconds / 3600.0,6:0.00} h simulated in {WallSeconds,6:0.0} s, {Frames,8} frames, "
        + $"exceptions {Exceptions}, stuck {Stuck}, NaN {NaNPositions}, scenes {SceneChanges,4}, "
        + $"managed {ManagedBytes / (1024.0 * 1024.0),6:0.0} MB, objects {Objects,5}, routines {Routines,3}"
        + (Detail.Length > 0 ? ", " + Detail : "");
}

/// <summary>A whole stress run: its rounds and the problems it met, one line each.</summary>
public sealed class StressReport
{
    private readonly List<StressRound> _rounds = new();
    private readonly List<string> _problems = new();

    public IReadOnlyList<StressRound> Rounds => _rounds;

    /// <summary>One line per exception, stuck state or bad position, in the order they happened.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public int Exceptions => _rounds.Sum(r => r.Exceptions);

    public int Stuck => _rounds.Sum(r => r.Stuck);

    public int NaNPositions => _rounds.Sum(r => r.NaNPositions);

    /// <summary>Level runs that did not end on the boat (soak only).</summary>
    public int Unfinished { get; internal set; }

    /// <summary>No exception, no stuck state, no bad position and no unfinished level.</summary>
    public bool Clean => Exceptions == 0 && Stuck == 0 && NaNPositions == 0 && Unfinished == 0;

    internal void Add(StressRound round) => _rounds.Add(round);

    internal void Problem(string line)
    {
        // The first few tell the story; a fault on every frame would otherwise fill the memory
        if (_problems.Count < 200) _problems.Add(line);
    }
}
