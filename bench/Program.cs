namespace Rollaway.Bench;

/// <summary>Benchmarks, one per sub-command: <c>dotnet run -c Release --project bench -- engine</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "engine":
                return EngineFrameBench.Run(args.AsSpan(1));
            case "window":
                return WindowFpsBench.Run(args.AsSpan(1));
            default:
                Console.WriteLine("Usage: dotnet run -c Release --project bench -- <benchmark>");
                Console.WriteLine("  engine   one engine frame with one physics step vs a bare Jitter2 step, and bytes allocated per frame");
                Console.WriteLine("  window   fps at 1280x720 of a 400-box course, our renderer vs a bare Raylib loop (needs a display)");
                return which.Length == 0 ? 0 : 2;
        }
    }
}
