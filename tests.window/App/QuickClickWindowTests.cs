using System.Diagnostics;
using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;
using Rollaway.Game.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>Clicks from outside the app, through the display, as a player's mouse gives them.</summary>
/// <remarks>With the in-process window tests, so none of their windows lies over the app's while it is clicked.</remarks>
[Collection(InProcess.Name)]
public sealed class QuickClickWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_1_ms_click_on_Settings_opens_it_at_10_frames_a_second()
    {
        string dir = AppProcess.TempFolder();
        try
        {
            using (var prefs = PreferenceStore.Open(dir, new Log { EchoToConsole = false })) prefs.SetInt(PrefKeys.Privacy, 1);
            string png = Path.Combine(dir, "settings.png");
            // 10 frames a second: press and release of a 1 ms click fall between two frames
            var app = new ProcessStartInfo("dotnet", $"\"{AppProcess.AppPath}\" --frames 150 --max-fps 10 --devices --size 1280x720 --offline --data-dir \"{dir}\" --screenshot \"{png}\"")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            using Process p = Process.Start(app)!;
            Task<string> log = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            try
            {
                string window = Xdotool($"search --sync --pid {p.Id} --name ^Rollaway$").Split('\n')[0].Trim();
                Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
                // A few clicks a while apart: once the menu is up the first opens the popup, the rest land on its dimmed
                // backdrop and change nothing (the settings button lies outside the card). Other tests' windows may
                // lie over this one on the shared display: it is raised before each click
                Thread.Sleep(1500);
                for (int i = 0; i < 12 && !p.HasExited; i++)
                {
                    Xdotool($"windowraise {window} mousemove --window {window} 257 652 mousedown 1 sleep 0.001 mouseup 1");
                    Thread.Sleep(700);
                }
            }
            finally
            {
                if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
            }
            string text = log.Result + errors.Result;
            output.WriteLine(text);
            Assert.True(p.ExitCode == 0, text);
            Assert.DoesNotContain("short clicks between two frames are not seen", text);

            // The settings card covers the middle of the picture; the main menu's orange play button is dimmed under it
            Screenshot shot = Screenshot.Load(png);
            int card = shot.Count(330, 120, 950, 640, c => c.R > 240 && c.G > 240 && c.B > 230);
            Assert.True(card > 620 * 520 / 3, $"only {card} pixels of the settings card");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Xdotool(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        string result = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) p.Kill();
        return result;
    }
}
