using Rollaway.Engine.Device;
using Rollaway.Game.Records;

namespace Rollaway.Tests.RecordsWriter;

/// <summary>
/// Opens the records in the folder given as the only argument and finishes "level01.json" over and over until killed.
/// </summary>
/// <remarks>
/// Round r finishes in <see cref="Start"/> − r ms with r diamonds, so every complete file holds a best time and a
/// diamond count that add up to <see cref="Start"/>. The first run also records <see cref="PadCount"/> other levels,
/// so that one save is big enough to be killed in the middle of. Each round waits for its save (the store writes
/// behind). A run goes on from the stored round, and prints "ready" once it has saved its first round.
/// </remarks>
public static class Program
{
    public const int Start = 5_000_000;
    public const int PadCount = 400;
    public const string Level = "level01.json";

    public static string PadLevel(int i) => "pad" + i.ToString("D4") + new string('x', 100) + ".json";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: RecordsWriter <data folder>");
            return 2;
        }
        using var log = new Log();
        using RecordsStore store = RecordsStore.Open(args[0], log);
        if (!store.IsPersistent) return 3;
        var day = new DateOnly(2026, 12, 25);
        for (int i = 0; i < PadCount; i++)
        {
            if (store.Get(PadLevel(i)) is null) store.Submit(PadLevel(i), 60_000 + i, i % 15, day);
        }
        int round = store.Get(Level)?.MostDiamonds + 1 ?? 1;
        bool told = false;
        while (true)
        {
            store.Submit(Level, Start - round, round, day);
            store.Flush();
            if (!told)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                told = true;
            }
            round++;
        }
    }
}
