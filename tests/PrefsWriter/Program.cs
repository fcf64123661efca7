using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;

namespace Rollaway.Tests.PrefsWriter;

/// <summary>
/// Opens the preference store in the folder given as the only argument and writes to it until killed.
/// </summary>
/// <remarks>
/// Every round sets "Round" = r and then "Check" = r + 0.25 and flushes them (the store's own writer writes behind
/// as well), so any complete file has Check − Round of 0.25 or −0.75. The first run also writes <see cref="PadCount"/> keys with long names, each holding
/// <see cref="PadValue"/>, so that one save is big enough to be killed in the middle of. A run goes on from
/// the stored round, and prints "ready" once it has saved its first round.
/// </remarks>
public static class Program
{
    public const int PadCount = 300;
    public const int PadValue = 123_456_789;

    public static string PadKey(int i) => "Pad" + i.ToString("D4") + new string('x', 120);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter <data folder>");
            return 2;
        }
        using var log = new Log();
        using PreferenceStore store = PreferenceStore.Open(args[0], log);
        if (!store.IsPersistent) return 3;
        for (int i = 0; i < PadCount; i++)
        {
            if (!store.HasKey(PadKey(i))) store.SetInt(PadKey(i), PadValue);
        }
        int round = store.GetInt("Round") + 1;
        bool told = false;
        while (true)
        {
            store.SetInt("Round", round);
            store.SetFloat("Check", round + 0.25f);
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
