using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Autopilot;
using Rollaway.Tests.Support;

namespace Rollaway.Tests.Game.Records;

/// <summary>
/// The real gameplay scene stepped the way the window steps it, through <see cref="FrameDriver"/>: a level is recorded
/// as it is played, or a replay is played back; every physics step's ball position is kept.
/// </summary>
internal sealed class ReplayRig : IDisposable
{
    private readonly GameHost _host;

    /// <summary>Builds the scene for <paramref name="level"/>, or for watching <paramref name="replay"/>.</summary>
    public ReplayRig(int level, Replay? replay = null, RecordsStore? store = null, Action<Rollaway.Engine.Storage.PreferenceStore>? prefs = null, int? playedBefore = null)
    {
        _host = new GameHost(1f / 53f);
        RecordsStore.Shared = store ?? RecordsStore.InMemory();
        Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, level);
        Runtime.Prefs.SetInt(PrefKeys.UnlockLevel, 15);
        prefs?.Invoke(Runtime.Prefs);
        if (replay is not null) ReplaySession.Begin(Runtime, replay, GameScenes.Selection);
        Runtime.RegisterScene(GameScenes.Gameplay, new SceneDefinition("Gameplay", c => Scene = GameplayScene.Build(c.Runtime, GameplayRig.ShippedLevels)));
        if (playedBefore is int earlier)
        {
            // Another level played for a while first, as in a session that has gone on for some time
            Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, earlier);
            Runtime.LoadSceneNow(GameScenes.Gameplay);
            Runtime.Input.SetAxis(Rollaway.Engine.Input.InputState.Vertical, 1f);
            _host.StepFrames(400);
            Runtime.Input.SetAxis(Rollaway.Engine.Input.InputState.Vertical, 0f);
            Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, level);
        }
        Runtime.LoadSceneNow(GameScenes.Gameplay);
        var probe = Runtime.CreateObject("Step Probe").AddComponent<StepProbe>();
        Positions = probe.Positions;
    }

    public Runtime Runtime => _host.Runtime;

    /// <summary>Drives <paramref name="level"/> to the boat with the autopilot at 60 frames a second and returns the replay kept of the run.</summary>
    public static Replay RecordRun(int level, RecordsStore? store = null, Action<Rollaway.Engine.Storage.PreferenceStore>? prefs = null)
    {
        using var rig = new ReplayRig(level, store: store, prefs: prefs);
        if (!rig.Drive(1f / 60f)) throw new InvalidOperationException($"the autopilot did not finish level {level + 1}");
        return rig.Scene.Results!.KeptReplay!;
    }

    public GameplayScene Scene { get; private set; } = null!;

    /// <summary>The ball's position at the start of every physics step so far.</summary>
    public List<Vector3> Positions { get; }

    /// <summary>One drawn frame of <paramref name="seconds"/>.</summary>
    public void Frame(float seconds) => FrameDriver.Step(Runtime, seconds);

    /// <summary>Drives the level with the autopilot at <paramref name="frameTime"/> until the ball is on the boat; false if it never gets there.</summary>
    /// <remarks><paramref name="until"/> stops the drive early (true is returned then too); <paramref name="tune"/> sets the autopilot's manner.</remarks>
    public bool Drive(float frameTime, float maxSeconds = 200f, Func<bool>? until = null, Action<Autopilot>? tune = null)
    {
        _pilot ??= NewPilot();
        tune?.Invoke(_pilot);
        // The level shows its camera in its first frame
        if (Runtime.MainCamera is null) Frame(frameTime);
        for (int i = 0; i < maxSeconds / frameTime; i++)
        {
            if (Scene.RunClock.Finished || (until?.Invoke() ?? false)) return true;
            _pilot.Steer();
            Frame(frameTime);
        }
        return Scene.RunClock.Finished;
    }

    private Autopilot? _pilot;

    private Autopilot NewPilot()
    {
        string file = Scene.LevelFiles[Scene.PlayedLevel].FileName;
        return new Autopilot(Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, file))));
    }

    /// <summary>Plays the replay at <paramref name="frameTime"/> a drawn frame until it has ended.</summary>
    public void PlayToEnd(float frameTime)
    {
        ReplayPlayer player = Scene.Player!;
        for (int i = 0; i < 1_000_000 && !player.Ended; i++) Frame(frameTime);
    }

    public void Dispose()
    {
        ReplaySession.End(Runtime);
        _host.Dispose();
    }

    private sealed class StepProbe : Component
    {
        public List<Vector3> Positions { get; } = new();

        protected override void OnPhysicsStep()
        {
            if (BallMovement.instance is { } ball && IsAlive(ball)) Positions.Add(ball.Transform.Position);
        }
    }
}
