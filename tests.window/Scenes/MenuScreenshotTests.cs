using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// The menu's panels drawn in the real window as a player clicks through them: settings, the shop with its locks
/// and prices, the level list with its locks, and the loading screen with the advertisement message.
/// The pictures go to SHOTS_DIR when it is set.
/// </summary>
[Collection(InProcess.Name)]
public sealed class MenuScreenshotTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>Share of pixels that differ clearly between two pictures.</summary>
    private static float Changed(Screenshot a, Screenshot b)
    {
        int changed = 0;
        for (int y = 0; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        }
        return changed / (float)(a.Height / 2 * (a.Width / 2));
    }

    private static bool IsPadlock(Raylib_cs.Color c) => c.R > 235 && c.G > 185 && c.G < 230 && c.B > 60 && c.B < 140;

    [WindowFact]
    public void Settings_shop_level_list_and_loading_screen_are_each_drawn_as_their_own_screen()
    {
        string folder = SceneShots.Folder();
        using var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Privacy, 1);
            p.SetInt(PrefKeys.UnlockLevel, 3);
            p.SetInt(PrefKeys.Diamond, 30);
        }, frameTime: Frame);
        Screenshot Shoot(string name)
        {
            string path = Path.Combine(folder, name + ".png");
            output.WriteLine("wrote " + path);
            return SceneShots.Shoot(rig.Runtime, path, frames: 3, Frame);
        }

        rig.Start(GameScenes.Menu);
        rig.Run(0.5f);
        Screenshot menu = Shoot("menu-main");

        rig.Click(rig.Menu.SettingsButton);
        Screenshot settings = Shoot("menu-settings");
        rig.Click(rig.Menu.DoneButton);

        rig.Click(rig.Menu.PlayButton);
        rig.Host.StepFrames(2);
        Assert.Equal(GameScenes.Selection, rig.Scene);
        Screenshot shop = Shoot("menu-shop");

        rig.Selection.Shop.BallNumber(0);
        Assert.True(rig.Selection.LevelsPanel.ActiveSelf);
        Screenshot levels = Shoot("menu-levels");
        // The first row of five level buttons at 1280x720: the three open ones plain, the next two under a padlock
        int[] padlock = Enumerable.Range(0, 5).Select(i => levels.Count(170 + 196 * i, 185, 325 + 196 * i, 300, IsPadlock)).ToArray();
        output.WriteLine("padlock pixels on the first row: " + string.Join(", ", padlock));
        Assert.All(padlock.Take(3), n => Assert.True(n < 50, $"{n} padlock pixels on an open level"));
        Assert.All(padlock.Skip(3), n => Assert.True(n > 800, $"only {n} padlock pixels on a locked level"));

        rig.Click(rig.Selection.LevelButtons[0]);
        rig.Run(0.5f);
        Assert.True(rig.Selection.Loading.Adloadingtext.ActiveSelf);
        Screenshot loading = Shoot("menu-loading");

        var steps = new (string Name, Screenshot Shot, Screenshot Before)[]
        {
            ("settings", settings, menu), ("shop", shop, menu), ("level list", levels, shop), ("loading screen", loading, levels),
        };
        foreach (var (name, shot, before) in steps)
        {
            float changed = Changed(shot, before);
            output.WriteLine($"{name}: {changed:P0} of the picture changed");
            Assert.True(changed > 0.15f, $"the {name} changed only {changed:P0} of the picture");
        }
    }
}
