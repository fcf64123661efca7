using System.Diagnostics;
using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.UI;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Faults;
using Rollaway.Game.Flow;
using Rollaway.Game.Levels;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;

namespace Rollaway.Game.Stress;

/// <summary>
/// The autopilot through every level, round after round, in one running game: from the level list through the loading
/// screen onto the course and along its route to the boat, headless and fast-forwarded.
/// </summary>
/// <remarks>
/// One game runs the whole time, so what a level leaves behind adds up from round to round: the round's figures show
/// it. The device is offline (no ads to close); everything else is as the app runs it, error screen included.
/// </remarks>
public sealed class SoakRun
{
    private const float Frame = 0.02f;
    private const float MaxLevelSeconds = 150f;
    private const float MaxLoadSeconds = 30f;

    private readonly string _contentRoot;
    private readonly string _dataFolder;
    private HeadlessHost _host = null!;
    private StressReport _report = null!;
    private GameWatch _watch = null!;
    private double _now;
    private long _frames;
    private int _faults;

    /// <param name="contentRoot">The game's content folder.</param>
    /// <param name="dataFolder">Where the run keeps its preferences.</param>
    public SoakRun(string contentRoot, string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _contentRoot = contentRoot;
        _dataFolder = dataFolder;
    }

    /// <summary>Called with each round as it ends (the bench prints it).</summary>
    public Action<StressRound>? RoundDone { get; init; }

    /// <summary>Only the first this many levels (tests); null for all.</summary>
    public int? Levels { get; init; }

    /// <summary>Runs <paramref name="rounds"/> rounds of every level.</summary>
    public StressReport Run(int rounds)
    {
        _report = new StressReport();
        IReadOnlyList<string> files = LevelLoader.FindLevelFiles(Path.Combine(_contentRoot, "levels"));
        int count = Math.Min(files.Count, Levels ?? files.Count);
        StartGame();
        _watch = new GameWatch(_host.Runtime, _report);
        var wall = Stopwatch.StartNew();
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                double start = _now;
                _frames = 0;
                int finished = 0;
                for (int level = 0; level < count; level++)
                {
                    if (RunLevel(level, files[level])) finished++;
                }
                // Back to the level list, so every round ends in the same place before it is counted
                ToSelection();
                var r = new StressRound(round, _now - start, wall.Elapsed.TotalSeconds, _frames, _faults, _watch.Stuck, _watch.NaNPositions,
                    _watch.SceneChanges, GC.GetTotalMemory(forceFullCollection: true), _host.Runtime.Objects.Count,
                    _host.Runtime.Routines.RunningCount, $"levels finished {finished}/{count}");
                _report.Add(r);
                _report.Unfinished += count - finished;
                RoundDone?.Invoke(r);
                _faults = 0;
                _watch.NextRound();
                wall.Restart();
            }
        }
        finally
        {
            _host.Dispose();
        }
        return _report;
    }

    private void StartGame()
    {
        var log = new Log { EchoToConsole = false };
        var network = new FakeNetworkStatus { Reachability = NetworkReachability.NotReachable };
        var device = new DeviceServices(network, new CountingVibration(), new RecordingUrlOpener(_contentRoot), new AppLifetime(), log);
        _host = new HeadlessHost(PreferenceStore.Open(_dataFolder, log), device, Frame);
        Runtime runtime = _host.Runtime;
        runtime.Prefs.SetInt(PrefKeys.Privacy, 1);
        runtime.Prefs.SetInt(PrefKeys.UnlockLevel, 15);
        runtime.Prefs.SetInt(PrefKeys.Ball(0), 1);
        GameScenes.Register(runtime, _contentRoot);
        FaultGuard.Install(runtime);
        Func<Exception, bool> guard = runtime.FrameFaultHandler!;
        runtime.FrameFaultHandler = e =>
        {
            _faults++;
            _report.Problem($"scene {runtime.ActiveSceneIndex}, level {runtime.Prefs.GetInt(PrefKeys.SelectedLevel) + 1}: {e.GetType().Name}: {e.Message}");
            return guard(e);
        };
        runtime.LoadSceneNow(GameScenes.Selection);
    }

    private bool RunLevel(int index, string file)
    {
        Runtime runtime = _host.Runtime;
        if (!ToSelection()) return false;
        // The level list as a player sees it after choosing a ball
        Named(runtime, "Balls Panel")?.SetActive(false);
        Named(runtime, "Levels Panel")?.SetActive(true);
        Step(3);
        LevelSelection? list = runtime.FindComponent<LevelSelection>();
        Button? button = list is not null && list.levels.Length > index ? list.levels[index].GetComponent<Button>() : null;
        if (button is null)
        {
            _report.Problem($"level {index + 1}: no button in the level list");
            return false;
        }
        Triggers.levelpassed = 0;
        _host.Input.SetPointer(button.ScreenRect.Centre, held: true);
        Step(1);
        _host.Input.SetPointer(button.ScreenRect.Centre, held: false);
        // The level is built on a worker thread, which takes real time however fast the frames go
        var loading = Stopwatch.StartNew();
        while (!Shown(runtime, index) && loading.Elapsed.TotalSeconds < MaxLoadSeconds) Step(1);
        if (!Shown(runtime, index))
        {
            _report.Problem($"level {index + 1}: not on screen {MaxLoadSeconds:0} s (real time) after its button (scene {runtime.ActiveSceneIndex})");
            return false;
        }

        var pilot = new Autopilot.Autopilot(runtime, Route.Load(Route.PathFor(file)));
        bool done = StepUntil(() =>
        {
            if (!Shown(runtime, index)) return true;
            pilot.Steer();
            return Triggers.levelpassed != 0;
        }, MaxLevelSeconds);
        _host.Input.SetAxis(Engine.Input.InputState.Horizontal, 0f);
        _host.Input.SetAxis(Engine.Input.InputState.Vertical, 0f);
        if (!done || Triggers.levelpassed == 0)
        {
            _report.Problem($"level {index + 1}: the autopilot did not reach the boat in {MaxLevelSeconds:0} s");
            return false;
        }
        // The slow motion and the popup
        Step((int)(5f / Frame));
        return true;
    }

    private bool ToSelection()
    {
        Runtime runtime = _host.Runtime;
        if (runtime.ActiveSceneIndex != GameScenes.Selection) runtime.LoadScene(GameScenes.Selection);
        Step(1);
        return StepUntil(() => runtime.ActiveSceneIndex == GameScenes.Selection, 5f);
    }

    private static SceneObject? Named(Runtime runtime, string name) => runtime.Objects.FirstOrDefault(o => o.Name == name);

    private static bool Shown(Runtime runtime, int index) =>
        runtime.ActiveSceneIndex == GameScenes.Gameplay && GameLevels.instance is { } levels && Component.IsAlive(levels)
        && levels.currentLevelIndex == index && levels.Levels.Length > index && levels.Levels[index].ActiveInHierarchy;

    private bool StepUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(1);
        }
        return condition();
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.StepFrames(1);
            _frames++;
            _now += Frame;
            _watch?.Look(_now);
        }
    }
}
