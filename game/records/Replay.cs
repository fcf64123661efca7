using System.Numerics;

namespace Rollaway.Game.Records;

/// <summary>
/// A run as the player played it: every frame's length and input from the moment the level was shown, plus where the
/// ball was at each step of the run clock (for the ghost) and what the run ended with.
/// </summary>
/// <remarks>
/// The level is named by its index and its file's content hash; a replay whose hash no longer matches the level file
/// is refused (see <see cref="CheckLevel"/>). The ball's positions in <see cref="Track"/> are kept to the millimetre in
/// a file; the frames are kept exactly, since they are what the engine steps with on playback.
/// </remarks>
public sealed record Replay
{
    /// <summary>0-based index of the level played.</summary>
    public required int Level { get; init; }

    /// <summary>The level's file name when it was recorded ("level03.json"); only ever shown, never opened.</summary>
    public required string LevelFile { get; init; }

    /// <summary>The content hash of the level file it was recorded on.</summary>
    public required string LevelHash { get; init; }

    /// <summary>The ball model rolled.</summary>
    public int Ball { get; init; }

    /// <summary>The orbit camera's spot when the level started (the spot outlives levels, so the run began from it).</summary>
    public int OrbitSpot { get; init; }

    /// <summary>The stored control keys when the level started, one a slot in <see cref="Platform.ControlBindings"/>' order (action, then slot).</summary>
    /// <remarks>The pause and camera keys are read by the level itself, so playback puts them back as they were; empty in files that predate them.</remarks>
    public IReadOnlyList<int> KeyBindings { get; init; } = Array.Empty<int>();

    /// <summary>When the run was played (UTC).</summary>
    public DateTime RecordedAt { get; init; }

    /// <summary>The physics step length it was recorded with, in seconds.</summary>
    public float FixedStep { get; init; } = 0.02f;

    /// <summary>The run's time in physics steps, from the first push to the boat; -1 for a run that did not finish.</summary>
    public int FinishSteps { get; init; } = -1;

    /// <summary>Diamonds taken in the run.</summary>
    public int Diamonds { get; init; }

    /// <summary>Diamonds on the course.</summary>
    public int DiamondsTotal { get; init; }

    /// <summary>Where the ball was when the last frame ended, exactly (playback checks that it got there too).</summary>
    public Vector3 FinalBall { get; init; }

    /// <summary>Every frame from the level's first one, in order.</summary>
    public required IReadOnlyList<ReplayFrame> Frames { get; init; }

    /// <summary>Where the ball was at the start of each step of the run clock: entry j at step j + 1.</summary>
    public IReadOnlyList<Vector3> Track { get; init; } = Array.Empty<Vector3>();

    /// <summary>True for a run that reached the boat.</summary>
    public bool Finished => FinishSteps >= 0;

    /// <summary>The run's time in milliseconds (0 for an unfinished run).</summary>
    public int TimeMs => Finished ? RunClock.StepsToMs(FinishSteps, FixedStep) : 0;

    /// <summary>Refuses the replay, with a message for the player, unless it was recorded on this very level file and step.</summary>
    /// <param name="levelCount">How many levels the game has.</param>
    /// <param name="levelHash">A level's content hash by index; empty for a level whose file does not load.</param>
    /// <param name="fixedStep">The game's physics step.</param>
    /// <exception cref="ReplayFormatException">When it was not.</exception>
    public void CheckLevel(int levelCount, Func<int, string> levelHash, float fixedStep)
    {
        ArgumentNullException.ThrowIfNull(levelHash);
        if (Level < 0 || Level >= levelCount)
            throw new ReplayFormatException($"This replay is of level {Level + 1}, and this game has {levelCount} levels.");
        string hash = levelHash(Level);
        if (hash.Length == 0)
            throw new ReplayFormatException($"This replay is of level {Level + 1}, whose file does not load in this game, so it cannot be played back.");
        if (!string.Equals(hash, LevelHash, StringComparison.Ordinal))
            throw new ReplayFormatException($"This replay was recorded on another version of level {Level + 1} ({LevelFile} has changed since), so it cannot be played back.");
        if (FixedStep != fixedStep)
            throw new ReplayFormatException($"This replay was recorded with a physics step of {FixedStep * 1000f:0.###} ms; this game steps {fixedStep * 1000f:0.###} ms.");
    }
}
