using System.Diagnostics;
using Xunit;

namespace Rollaway.Tests.Support;

/// <summary>
/// The loop of the stores' kill tests: a child program that saves in a tight loop is started and killed over and over,
/// at short delays after it says "ready", and the file is checked after every kill.
/// </summary>
internal static class KilledWriter
{
    private static readonly int[] KillDelaysMs = { 0, 2, 5, 9, 14, 20, 31 };

    /// <summary>Kills the writer in <paramref name="folder"/> again and again, calling <paramref name="check"/> after each kill.</summary>
    /// <returns>How many kills found <paramref name="tempFile"/> there, that is landed inside a save.</returns>
    /// <remarks>After the planned delays, more rounds until one kill lands inside a save (a busy machine shifts the timing).</remarks>
    public static async Task<int> KillRepeatedly(string writerDll, string folder, string tempFile, Action check)
    {
        Assert.True(File.Exists(writerDll), "the child program is copied next to the tests: " + writerDll);
        int killsDuringASave = 0;
        for (int k = 0; k < KillDelaysMs.Length || (killsDuringASave == 0 && k < 40); k++)
        {
            int delay = KillDelaysMs[k % KillDelaysMs.Length] + k / KillDelaysMs.Length;
            using Process child = Start(writerDll, folder);
            try
            {
                string? ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                Assert.Equal("ready", ready);
                Thread.Sleep(delay);
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            if (File.Exists(tempFile)) killsDuringASave++;
            check();
        }
        return killsDuringASave;
    }

    private static Process Start(string writerDll, string folder)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + host);
    }
}
