using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>The app opens on the main menu in the real window.</summary>
public sealed class MenuWindowTests
{
    [WindowFact]
    public void The_app_starts_in_the_main_menu_with_the_title_and_the_play_button()
    {
        string dir = AppProcess.TempFolder();
        try
        {
            // A player who accepted the notice on an earlier run
            using (var prefs = PreferenceStore.Open(dir, new Log { EchoToConsole = false })) prefs.SetInt("Privacy", 1);
            string png = Path.Combine(dir, "menu.png");
            (int code, string output) = AppProcess.Run($"--frames 40 --size 1280x720 --offline --screenshot \"{png}\" --data-dir \"{dir}\"");
            Assert.True(code == 0, output);
            Screenshot shot = Screenshot.Load(png);

            int title = shot.Count(320, 90, 960, 180, IsOrange);
            Assert.True(title > 8000, $"only {title} orange title pixels");
            int play = shot.Count(470, 500, 810, 590, IsOrange);
            Assert.True(play > 15000, $"only {play} orange play-button pixels");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void On_a_fresh_data_folder_the_privacy_popup_covers_the_menu_after_a_second()
    {
        string dir = AppProcess.TempFolder();
        try
        {
            string png = Path.Combine(dir, "privacy.png");
            (int code, string output) = AppProcess.Run($"--frames 80 --size 1280x720 --offline --screenshot \"{png}\" --data-dir \"{dir}\"");
            Assert.True(code == 0, output);
            Screenshot shot = Screenshot.Load(png);

            // The popup's cream card in the middle, the menu's orange play button dimmed beneath it
            int card = shot.Count(280, 160, 1000, 220, c => c.R > 240 && c.G > 240 && c.B > 230);
            Assert.True(card > 720 * 60 * 3 / 4, $"only {card} card pixels");
            int play = shot.Count(470, 500, 810, 590, IsOrange);
            Assert.True(play < 500, $"{play} bright orange pixels: the menu is not dimmed");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The game's deep orange, lit or in the button's gloss
    private static bool IsOrange(Raylib_cs.Color c) => c.R > 190 && c.G > 80 && c.G < 160 && c.B < 80 && c.R - c.G > 60;
}
