using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Stress;

/// <summary>
/// Watches a runtime once a simulated second: objects at positions that are not finite numbers, and the game sitting
/// still (no scene built, no object moved, shown or hidden) for longer than <see cref="StuckAfter"/>.
/// </summary>
internal sealed class GameWatch
{
    private readonly StressReport _report;
    private Runtime _runtime;
    private double _nextLook;
    private double _stillSince;
    private bool _stuckReported;
    private int _lastScene = -1;
    private int _lastActive = -1;
    private (double X, double Y, double Z) _lastMotion;
    private readonly HashSet<SceneObject> _badSeen = new();

    public GameWatch(Runtime runtime, StressReport report)
    {
        _runtime = runtime;
        _report = report;
        Attach(runtime);
    }

    /// <summary>How long the game may sit still before it counts as stuck, in simulated seconds.</summary>
    public double StuckAfter { get; init; } = 600;

    public int SceneChanges { get; private set; }

    /// <summary>Simulated seconds spent in each scene this round, by build index.</summary>
    public SortedDictionary<int, int> SecondsIn { get; } = new();

    /// <summary>The round's share of time per scene: "menu 41%, selection 22%, ...".</summary>
    public string TimeShares()
    {
        double all = SecondsIn.Values.Sum();
        if (all <= 0) return "";
        return "time in " + string.Join(", ", SecondsIn.Select(kv => $"{SceneName(kv.Key)} {100.0 * kv.Value / all:0}%"));
    }

    private static string SceneName(int index) => index switch
    {
        0 => "menu",
        1 => "selection",
        2 => "levels",
        Faults.FaultGuard.SceneIndex => "error screen",
        _ => "scene " + index,
    };

    public int Stuck { get; private set; }

    public int NaNPositions { get; private set; }

    /// <summary>Follows a new runtime (the game was restarted).</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneActivated += _ => SceneChanges++;
        _stillSince = _nextLook = 0;
        _lastScene = -1;
        _badSeen.Clear();
    }

    /// <summary>Clears the round's counts.</summary>
    public void NextRound()
    {
        SceneChanges = 0;
        SecondsIn.Clear();
        Stuck = 0;
        NaNPositions = 0;
    }

    /// <summary>Looks at the game when a simulated second has passed since the last look.</summary>
    /// <param name="now">Simulated time of the whole run.</param>
    public void Look(double now)
    {
        if (now < _nextLook) return;
        _nextLook = now + 1.0;
        SecondsIn[_runtime.ActiveSceneIndex] = SecondsIn.GetValueOrDefault(_runtime.ActiveSceneIndex) + 1;

        int active = 0;
        double mx = 0, my = 0, mz = 0;
        foreach (SceneObject o in _runtime.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            active++;
            Vector3 p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                if (_badSeen.Add(o))
                {
                    NaNPositions++;
                    _report.Problem($"{now / 3600.0:0.000} h: \"{o.Name}\" is at {p} in scene {_runtime.ActiveSceneIndex}");
                }
                continue;
            }
            // A sum that changes when anything moves; rotations show through the camera's forward
            mx += p.X;
            my += p.Y;
            mz += p.Z;
        }
        if (_runtime.MainCamera is { } cam)
        {
            Vector3 f = cam.Transform.Forward;
            mx += f.X * 1000.0;
            my += f.Y * 1000.0;
            mz += f.Z * 1000.0;
        }
        var motion = (mx, my, mz);

        bool changed = _runtime.ActiveSceneIndex != _lastScene || active != _lastActive || Moved(motion, _lastMotion);
        _lastScene = _runtime.ActiveSceneIndex;
        _lastActive = active;
        _lastMotion = motion;
        if (changed)
        {
            _stillSince = now;
            _stuckReported = false;
            return;
        }
        if (!_stuckReported && now - _stillSince >= StuckAfter)
        {
            _stuckReported = true;
            Stuck++;
            _report.Problem($"{now / 3600.0:0.000} h: nothing changed for {StuckAfter:0} s in scene {_runtime.ActiveSceneIndex}");
        }
    }

    private static bool Moved((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y) + Math.Abs(a.Z - b.Z) > 1e-3;
}
