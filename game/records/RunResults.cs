using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Levels;
using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Records;

/// <summary>
/// Ends a run on the records: at the boat it stops the run clock, puts the run into the level's record, shows the
/// result line on the result popups (with the new-best mark when the run set the best time) and keeps the run's
/// replay, as the last run and, when it set the best time, as the level's best run.
/// </summary>
/// <remarks>The replay is kept at the end of the finishing frame, once the ball has come to where playback will check it.</remarks>
public sealed class RunResults : Component
{
    /// <summary>The running level's results.</summary>
    [ThreadStatic]
    public static RunResults? instance;

    /// <summary>The level files in play order; set by the scene.</summary>
    public IReadOnlyList<LevelFile> levels = Array.Empty<LevelFile>();

    public RunClock runClock = null!;

    /// <summary>The recorder whose frames make the replay; none keeps no replay.</summary>
    public RunRecorder? recorder;

    /// <summary>The result lines of the popups that end a finished run (clear, rate-us, last level).</summary>
    public Label[] resultLines = Array.Empty<Label>();

    /// <summary>The new-best marks beside them, shown when the run set the best time.</summary>
    public SceneObject[] newBestMarks = Array.Empty<SceneObject>();

    /// <summary>The medal labels beside them.</summary>
    public Label[] medalLabels = Array.Empty<Label>();

    /// <summary>Where records and replays are kept; the app's store unless the scene gives another.</summary>
    public RecordsStore? store;

    private bool _keepReplay;

    /// <summary>The finished run, once the ball is on the boat.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The replay kept of the finished run, if any.</summary>
    public Replay? KeptReplay { get; private set; }

    private RecordsStore Store => store ?? RecordsStore.Shared;

    protected override void OnCreated()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>The ball is on the boat.</summary>
    public void Finish()
    {
        if (Result is not null) return;
        runClock.Finish();
        recorder?.Stop();
        LevelFile level = CurrentLevel();
        int diamonds = Triggers.instance is { } t && IsAlive(t) ? t.DiamondsTaken : 0;
        int total = level.PiecesOf<DiamondPiece>().Count();
        int ms = runClock.ElapsedMs;
        RecordUpdate update = Store.Submit(level.FileName, ms, diamonds, DateOnly.FromDateTime(DateTime.Now));
        Result = new RunResult(ms, diamonds, total, update.After.BestMs, update.NewBestTime, Medals.For(ms, level.Medals));
        foreach (Label line in resultLines) line.Text = Result.Line;
        foreach (SceneObject mark in newBestMarks) mark.SetActive(Result.NewBest);
        foreach (Label medal in medalLabels) medal.Text = Medals.Name(Result.Medal);
        _keepReplay = recorder is { Overflowed: false, Frames.Count: > 0 };
    }

    protected override void OnAfterFrame()
    {
        if (!_keepReplay) return;
        _keepReplay = false;
        LevelFile level = CurrentLevel();
        (IReadOnlyList<ReplayFrame> frames, IReadOnlyList<System.Numerics.Vector3> track) = recorder!.Kept();
        KeptReplay = new Replay
        {
            Level = GameLevels.instance!.currentLevelIndex,
            LevelFile = level.FileName,
            LevelHash = level.ContentHash,
            Ball = BallSelectionIngame.instance is { } balls && IsAlive(balls) ? balls.currentballIndex : 0,
            OrbitSpot = recorder.OrbitSpotAtStart,
            KeyBindings = recorder.KeyBindingsAtStart,
            RecordedAt = DateTime.UtcNow,
            FixedStep = Clock.FixedDeltaTime,
            FinishSteps = runClock.Steps,
            Diamonds = Result!.Diamonds,
            DiamondsTotal = Result.DiamondsTotal,
            FinalBall = BallMovement.instance!.Transform.Position,
            Frames = frames,
            Track = track,
        };
        Store.KeepReplay(RecordsStore.LastRun, KeptReplay);
        if (Result.NewBest) Store.KeepReplay(RecordsStore.BestRunOf(level.FileName), KeptReplay);
    }

    private LevelFile CurrentLevel() => levels[GameLevels.instance!.currentLevelIndex];
}
