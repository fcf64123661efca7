using System.Globalization;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Gameplay;

namespace Rollaway.Tests.FrameCounter;

/// <summary>
/// Plays one level headless along its autopilot route, twice, and prints what the main thread allocated inside each
/// frame of the second play after its first seconds.
/// </summary>
/// <remarks>
/// <para>Usage: <c>FrameCounter LEVELS_FOLDER LEVEL WARMUP_SECONDS MEASURED_SECONDS [LITTER_SECONDS]</c> (LEVEL counts
/// from 0). With LITTER_SECONDS each play also carries a component that allocates <see cref="Litter.Bytes"/> in one
/// array, once, in the first frame at or after that many seconds of play: garbage for the count to find.</para>
/// <para>The first play runs the very frames the second one will, so by the second every method on the way has been
/// compiled (once, optimised: the program runs without tiered compilation) and every class-wide cache is filled; the
/// second play is a fresh scene, as a second visit to the level is. Every byte of its counted frames is reported, the
/// physics step's and the run recorder's included; the autopilot's steering between frames is not counted.</para>
/// <para>Output: one line <c>frames F counted C bytes B compiled M</c> (M: frames in which a method was compiled),
/// then one line <c>dirty</c> followed by <c>frame:bytes</c> for each counted frame that allocated.</para>
/// </remarks>
public static class Program
{
    private const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        float litter = -1f;
        if (args.Length is < 4 or > 5
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || !float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float warmup)
            || !float.TryParse(args[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float measured)
            || (args.Length == 5 && !float.TryParse(args[4], NumberStyles.Float, CultureInfo.InvariantCulture, out litter)))
        {
            Console.Error.WriteLine("usage: FrameCounter <levels folder> <level from 0> <warm-up seconds> <measured seconds> [<litter seconds>]");
            return 2;
        }
        IReadOnlyList<LevelFile> levels = LevelLoader.LoadAll(args[0]);
        string route = Route.PathFor(Path.Combine(args[0], levels[level].FileName));
        Play(levels, level, route, warmup, measured, litter, count: false);
        Play(levels, level, route, warmup, measured, litter, count: true);
        return 0;
    }

    /// <summary>Allocates one array of <see cref="Bytes"/> bytes in the first frame at or after <see cref="At"/> seconds of real game time.</summary>
    public sealed class Litter : Component
    {
        public const int Bytes = 1000;
        public float At;
        public byte[]? Made;

        protected override void OnFrame()
        {
            if (Made is null && Clock.RealTime >= At) Made = new byte[Bytes];
        }
    }

    private static void Play(IReadOnlyList<LevelFile> levels, int level, string route, float warmup, float measured, float litter, bool count)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime runtime = host.Runtime;
        runtime.Prefs.SetInt(PrefKeys.SelectedLevel, level);
        runtime.Prefs.SetInt(PrefKeys.UnlockLevel, levels.Count);
        runtime.RegisterScene(GameScenes.Gameplay, new SceneDefinition("Gameplay", c => GameplayScene.Build(c.Runtime, levels)));
        runtime.LoadSceneNow(GameScenes.Gameplay);
        if (litter >= 0f) runtime.CreateObject("litter").AddComponent<Litter>().At = (float)runtime.Clock.RealTime + litter;
        runtime.Step(Frame);
        var pilot = new Autopilot(runtime, Route.Load(route));

        int skip = (int)(warmup / Frame), total = skip + (int)(measured / Frame);
        var dirty = new List<(int Frame, long Bytes)>(total);
        long bytes = 0;
        int frames = 0, counted = 0, compiledIn = 0;
        for (; frames < total && !pilot.ReachedEnd; frames++)
        {
            pilot.Steer();
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // As the window steps it: through the run recorder, which keeps every frame of the run
            FrameDriver.Step(runtime, Frame);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frames < skip) continue;
            counted++;
            if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) != compiled) compiledIn++;
            if (spent == 0) continue;
            bytes += spent;
            dirty.Add((frames, spent));
        }
        if (!count) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames} counted {counted} bytes {bytes} compiled {compiledIn}"));
        Console.WriteLine("dirty" + string.Concat(dirty.Select(d => string.Create(CultureInfo.InvariantCulture, $" {d.Frame}:{d.Bytes}"))));
    }
}
