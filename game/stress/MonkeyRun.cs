using System.Diagnostics;
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.UI;
using Rollaway.Game.Faults;
using Rollaway.Game.Scenes;

namespace Rollaway.Game.Stress;

/// <summary>
/// Random input against the whole game, headless and fast-forwarded: taps on whatever buttons are on screen, taps and
/// drags anywhere, keys, the steering axes and lost focus, for a number of simulated hours.
/// </summary>
/// <remarks>
/// The game runs as the app runs it, with its error screen and a preference store in a folder of its own. A quit
/// starts the game again on the same folder. Each simulated hour is one round of the report.
/// </remarks>
public sealed class MonkeyRun
{
    private static readonly Key[] Keys =
    {
        Key.Escape, Key.P, Key.C, Key.Space, Key.Enter, Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.KeypadPlus, Key.KeypadMinus, Key.F9,
    };

    private readonly string _contentRoot;
    private readonly string _dataFolder;
    private readonly Random _random;
    private readonly Queue<Action> _steps = new();
    private HeadlessHost _host = null!;
    private int _faults;

    /// <param name="contentRoot">The game's content folder.</param>
    /// <param name="dataFolder">Where the run keeps its preferences (emptied first by the caller if it wants a fresh start).</param>
    /// <param name="seed">The random sequence; the same seed gives the same input.</param>
    public MonkeyRun(string contentRoot, string dataFolder, int seed)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _contentRoot = contentRoot;
        _dataFolder = dataFolder;
        _random = new Random(seed);
    }

    /// <summary>Frame length in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 30f;

    /// <summary>Length of a round in simulated seconds.</summary>
    public double RoundSeconds { get; init; } = 3600;

    /// <summary>Called with each round as it ends (the bench prints it).</summary>
    public Action<StressRound>? RoundDone { get; init; }

    /// <summary>Runs for <paramref name="hours"/> simulated hours.</summary>
    public StressReport Run(double hours)
    {
        var report = new StressReport();
        StartGame(report);
        var watch = new GameWatch(_host.Runtime, report);
        double total = hours * 3600.0, now = 0, roundStart = 0;
        long frames = 0;
        int round = 1, restarts = 0, roundFaults = 0;
        var wall = Stopwatch.StartNew();
        int quietFrames = 0;

        while (now < total)
        {
            if (_steps.Count > 0) _steps.Dequeue()();
            else if (quietFrames > 0) quietFrames--;
            else quietFrames = PlanNext();

            try
            {
                _host.StepFrames(1);
            }
            catch (Exception e)
            {
                // The error screen could not take it: what the app would do is stop, so start again
                _faults++;
                report.Problem($"{now / 3600.0:0.000} h: the game stopped: {e.GetType().Name}: {e.Message}");
                StartGame(report);
                watch.Attach(_host.Runtime);
                _steps.Clear();
                restarts++;
            }
            frames++;
            now += FrameTime;
            watch.Look(now);

            if (_host.Runtime.Device.Lifetime.QuitRequested)
            {
                StartGame(report);
                watch.Attach(_host.Runtime);
                restarts++;
            }

            if (now - roundStart >= RoundSeconds || now >= total)
            {
                roundFaults = _faults;
                _faults = 0;
                var r = new StressRound(round, now - roundStart, wall.Elapsed.TotalSeconds, frames, roundFaults, watch.Stuck, watch.NaNPositions,
                    watch.SceneChanges, ManagedBytes(), _host.Runtime.Objects.Count, _host.Runtime.Routines.RunningCount,
                    $"restarts {restarts}, diamonds {_host.Runtime.Prefs.GetInt("Diamond")}, levels open {Math.Max(1, _host.Runtime.Prefs.GetInt("UnlockLevel"))}, {watch.TimeShares()}");
                report.Add(r);
                RoundDone?.Invoke(r);
                watch.NextRound();
                roundStart = now;
                frames = 0;
                restarts = 0;
                round++;
                wall.Restart();
            }
        }
        _host.Dispose();
        return report;
    }

    private void StartGame(StressReport report)
    {
        _host?.Dispose();
        ForgetTheLastProcess();
        var log = new Log { EchoToConsole = false };
        var device = new DeviceServices(new FakeNetworkStatus(), new CountingVibration(), new RecordingUrlOpener(_contentRoot), new AppLifetime(), log);
        _host = new HeadlessHost(PreferenceStore.Open(_dataFolder, log), device, FrameTime);
        Runtime runtime = _host.Runtime;
        GameScenes.Register(runtime, _contentRoot);
        FaultGuard.Install(runtime);
        Func<Exception, bool> guard = runtime.FrameFaultHandler!;
        runtime.FrameFaultHandler = e =>
        {
            _faults++;
            report.Problem($"scene {runtime.ActiveSceneIndex}: {e.GetType().Name}: {e.Message} {FirstFrameOf(e)}");
            return guard(e);
        };
        runtime.LoadSceneNow(GameScenes.Menu);
    }

    // One thing a player might do, its later frames queued; returns how many frames to wait after it
    private int PlanNext()
    {
        int quiet = _random.Next(0, 20);
        InputState input = _host.Input;
        double pick = _random.NextDouble();
        if (pick < 0.40)
        {
            if (PickButton() is { } button) Tap(button.ScreenRect.Centre);
        }
        else if (pick < 0.55)
        {
            Tap(RandomPoint());
        }
        else if (pick < 0.63)
        {
            Drag(RandomPoint(), RandomPoint(), _random.Next(3, 15));
        }
        else if (pick < 0.83)
        {
            bool still = _random.NextDouble() < 0.2;
            input.SetAxis(InputState.Horizontal, still ? 0f : (float)(_random.NextDouble() * 2 - 1));
            input.SetAxis(InputState.Vertical, still ? 0f : (float)(_random.NextDouble() * 2 - 1));
        }
        else if (pick < 0.95)
        {
            input.TapKey(Keys[_random.Next(Keys.Length)]);
        }
        else if (pick < 0.97)
        {
            _host.Runtime.NotifyFocusLost();
        }
        return quiet;
    }

    private void Tap(Vector2 at)
    {
        _host.Input.SetPointer(at, held: true);
        _steps.Enqueue(() => _host.Input.SetPointer(at, held: false));
    }

    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        _host.Input.SetPointer(from, held: true);
        for (int i = 1; i <= frames; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)frames);
            bool last = i == frames;
            _steps.Enqueue(() => _host.Input.SetPointer(p, held: !last));
        }
    }

    private Vector2 RandomPoint()
    {
        Vector2 screen = _host.Input.ScreenSize;
        return new Vector2((float)_random.NextDouble() * screen.X, (float)_random.NextDouble() * screen.Y);
    }

    private Button? PickButton()
    {
        var buttons = new List<Button>();
        foreach (SceneObject o in _host.Runtime.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (Component c in o.Components)
            {
                if (c is Button b && b.Enabled && b.Interactable) buttons.Add(b);
            }
        }
        return buttons.Count == 0 ? null : buttons[_random.Next(buttons.Count)];
    }

    // A quit ends the app's process; starting again in this one must begin from the class-wide state a process starts with
    private static void ForgetTheLastProcess() => Platform.ClassState.Reset();

    private static long ManagedBytes() => GC.GetTotalMemory(forceFullCollection: true);

    private static string FirstFrameOf(Exception e)
    {
        string? trace = e.StackTrace;
        if (trace is null) return "";
        int end = trace.IndexOf('\n');
        return (end < 0 ? trace : trace[..end]).Trim();
    }
}
