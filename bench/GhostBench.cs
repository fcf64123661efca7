using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rollaway.Engine;
using Rollaway.Engine.Desktop;
using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes;

namespace Rollaway.Bench;

/// <summary>
/// What the ghost of the best run costs a frame: one level driven to the boat by the autopilot in the window, round after
/// round with the ghost on and off by turns, the engine step and the scene's drawing timed every frame.
/// </summary>
/// <remarks>
/// A first round, at a higher cruising speed, sets the best run the ghost then follows (a little ahead of the ball).
/// Every frame steps 1/60 s of game time through the frame driver, as the game does, so the run is recorded in every
/// round. Vsync is off. "step" is the engine's frame (game logic, physics, the recorder, the ghost), "scene" the 3D
/// drawing; medians over all frames of the rounds with the ghost on against those with it off. <c>--seconds S</c> ends each
/// measured round after S seconds of game time (a slow machine). The last line is for
/// scripts: <c>ghost: step +S us, scene +D us a frame (level L)</c>.
/// </remarks>
internal static class GhostBench
{
    private const float Step = 1f / 60f;

    public static int Run(ReadOnlySpan<string> args)
    {
        int level = 1;
        int rounds = 4;
        float seconds = 150f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int l)) level = l;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int r)) rounds = Math.Max(2, r);
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f) seconds = s;
            else
            {
                Console.WriteLine("usage: ghost [--level N] [--rounds R] [--seconds S]");
                return 2;
            }
        }
        string contentRoot = LevelsBench.FindContent();
        var log = new Log { EchoToConsole = false };
        PreferenceStore prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.SelectedLevel, level - 1);
        using var runtime = new Runtime(prefs, DeviceServices.ForDesktop(log, offline: true, contentRoot));
        GameScenes.Register(runtime, contentRoot);
        RecordsStore.Shared = RecordsStore.InMemory();
        var route = Route.Load(Route.PathFor(Path.Combine(contentRoot, "levels", $"level{level:00}.json")));

        Autopilot? pilot = null;
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = 1280,
            Height = 720,
            VSync = false,
            ContentRoot = contentRoot,
            FixedFrameTime = Step,
            ScriptedInputOnly = true,
            Title = "Rollaway bench: ghost",
            BeforeFrame = (_, _) => { if (runtime.MainCamera is not null) pilot?.Steer(); },
            StepFrame = FrameDriver.Step,
        });
        runtime.LoadSceneNow(GameScenes.Gameplay);
        if (!host.Open())
        {
            Console.WriteLine("ghost: could not open the window");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"ghost  level {level}, {rounds} rounds by turns on and off, 1280x720, vsync off; load average at start: {LevelsBench.LoadAverage()}");

        var on = new Timings();
        var off = new Timings();
        for (int round = -1; round < rounds; round++)
        {
            bool ghost = round >= 0 && round % 2 == 0;
            prefs.SetInt(PrefKeys.GhostBall, ghost ? 0 : 1);
            runtime.LoadScene(GameScenes.Gameplay);
            host.RunFrame();
            pilot = new Autopilot(runtime, route) { CruiseSpeed = round < 0 ? 7f : 6.5f };
            bool hasGhost = runtime.FindByName(Rollaway.Game.Scenes.Gameplay.GameplayScene.GhostName) is not null;
            if (ghost != hasGhost) throw new InvalidOperationException($"round {round}: the ghost is {(hasGhost ? "there" : "missing")}");
            Timings into = round < 0 ? new Timings() : ghost ? on : off;
            int frames = 0;
            // The first round goes to the boat, so the ghost has a whole best run to follow
            int most = round < 0 ? 60 * 150 : (int)(seconds * 60f);
            while (RunClock.instance is not { Finished: true } && frames < most)
            {
                if (!host.RunFrame()) break;
                into.Add(host.LastFrameTimes);
                frames++;
            }
            (double step, double scene) = into.RoundMedians();
            Console.WriteLine($"  round {round + 1,2}  ghost {(ghost ? "on " : "off")}  {frames} frames  step {step:0.0} us  scene {scene:0.0} us");
        }
        host.Close();
        double stepCost = on.StepMedian - off.StepMedian;
        double sceneCost = on.SceneMedian - off.SceneMedian;
        Console.WriteLine($"  medians  on: step {on.StepMedian:0.0} us, scene {on.SceneMedian:0.0} us;  off: step {off.StepMedian:0.0} us, scene {off.SceneMedian:0.0} us");
        Console.WriteLine($"  load average at end: {LevelsBench.LoadAverage()}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ghost: step {stepCost:+0.0;-0.0} us, scene {sceneCost:+0.0;-0.0} us a frame (level {level})"));
        return 0;
    }

    private sealed class Timings
    {
        private readonly List<double> _step = new();
        private readonly List<double> _scene = new();
        private int _roundStart;

        public void Add(FrameTimes t)
        {
            _step.Add(t.Step.TotalMicroseconds);
            _scene.Add(t.Scene.TotalMicroseconds);
        }

        public double StepMedian => Median(_step, 0);

        public double SceneMedian => Median(_scene, 0);

        /// <summary>The medians of the frames added since the last call (one round).</summary>
        public (double Step, double Scene) RoundMedians()
        {
            var m = (Median(_step, _roundStart), Median(_scene, _roundStart));
            _roundStart = _step.Count;
            return m;
        }

        private static double Median(List<double> values, int from)
        {
            if (values.Count <= from) return double.NaN;
            var sorted = values.Skip(from).OrderBy(v => v).ToList();
            return sorted[sorted.Count / 2];
        }
    }
}
