/*
 * Dispatches the bench executable: the first argument picks a benchmark, the remaining ones go to
 * it as a span, and the number it returns becomes the process exit code. Options are parsed by the
 * benchmark itself, so a new option needs no change to the dispatch, only to the help text. A new
 * benchmark needs both a case and its usage lines.
 */
namespace Rollaway.Bench;

/// <summary>Benchmarks, one per sub-command: <c>dotnet run -c Release --project bench -- engine</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // With no arguments the empty string matches no case and falls to the default. A named
        // case therefore implies at least one argument, which keeps AsSpan(1) in range: for "soak"
        // alone it gives an empty span, not an exception. Matching is exact and case-sensitive.
        string which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "engine":
                return EngineFrameBench.Run(args.AsSpan(1));
            case "levels":
                // Shares its entry point with "level"; only the single flag tells the two apart.
                return LevelsBench.Run(args.AsSpan(1), single: false);
            case "level":
                return LevelsBench.Run(args.AsSpan(1), single: true);
            case "limits":
                // Takes no options, so anything typed after "limits" is ignored.
                return LimitsBench.Run();
            case "monkey":
                return StressBench.Monkey(args.AsSpan(1));
            case "soak":
                return StressBench.Soak(args.AsSpan(1));
            case "window":
                return WindowFpsBench.Run(args.AsSpan(1));
            case "ghost":
                return GhostBench.Run(args.AsSpan(1));
            default:
                Console.WriteLine("Usage: dotnet run -c Release --project bench -- <benchmark>");
                Console.WriteLine("  engine   one engine frame with one physics step vs a bare Jitter2 step, and bytes allocated per frame");
                Console.WriteLine("  levels   every level's gameplay scene in the window at 1280x720, driven along its autopilot route:");
                Console.WriteLine("           fps, frame times, draw calls, bytes a frame, load time, and a bare Raylib loop as the floor (needs a display)");
                Console.WriteLine("  level N  the same for level N only; --no-merge draws the still meshes one by one, for comparing");
                Console.WriteLine("  ghost [--level N] [--rounds R] [--seconds S]   what the ghost of the best run costs a frame: engine step and scene drawing,");
                Console.WriteLine("           ghost on against off, level N driven by the autopilot in the window (needs a display)");
                Console.WriteLine("  window   synthetic: 400 boxes in a few draw calls, our renderer vs a bare Raylib loop (not a game level)");
                Console.WriteLine("  limits   the gameplay scene's build time for the largest level the loader accepts, against the largest shipped one");
                Console.WriteLine("  monkey [--hours H] [--seed S]   random input against the whole game for H simulated hours, headless:");
                Console.WriteLine("           exceptions, stuck states, NaN positions, memory and objects per simulated hour");
                Console.WriteLine("  soak [--rounds R]   R rounds of every level driven to the boat by the autopilot, headless: the same figures per round");
                // Asking for help by giving no command counts as success, while an unknown name
                // such as "Soak" returns 2, the code StressBench also uses for bad options.
                return which.Length == 0 ? 0 : 2;
        }
    }
}
