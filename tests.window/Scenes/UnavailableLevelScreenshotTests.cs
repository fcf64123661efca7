using Rollaway.Game.Autopilot;
using Rollaway.Game.Faults;
using Rollaway.Game.LevelRun;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// The game with a broken level05.json, drawn in the real window: the level list with level 5 unavailable, the popup a
/// tap on it shows, and level 1 played to the boat. The pictures go to SHOTS_DIR when it is set.
/// </summary>
[Collection(InProcess.Name)]
public sealed class UnavailableLevelScreenshotTests(ITestOutputHelper output)
{
    private const float Frame = 0.02f;

    private static bool IsGrey(Raylib_cs.Color c) => Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 22 && c.R > 150 && c.R < 200;

    [WindowFact]
    public void ABrokenLevelFive_ShowsUnavailable_TellsWhyOnATap_AndLevelOneStillPlaysToTheBoat()
    {
        string folder = SceneShots.Folder();
        using var content = new BrokenLevelContent("unknown field");
        using var rig = new LevelListRig(content, Frame);
        Screenshot Shoot(string name)
        {
            string path = Path.Combine(folder, name + ".png");
            output.WriteLine("wrote " + path);
            return SceneShots.Shoot(rig.Runtime, path, frames: 3, Frame);
        }

        rig.ShowLevelList();
        Screenshot list = Shoot("broken-level5-list");
        // The first row of five buttons at 1280x720: level 5 is the grey one
        int[] grey = Enumerable.Range(0, 5).Select(i => list.Count(170 + 196 * i, 185, 325 + 196 * i, 300, IsGrey)).ToArray();
        output.WriteLine("grey pixels on the first row: " + string.Join(", ", grey));
        Assert.All(grey.Take(4), n => Assert.True(n < 800, $"{n} grey pixels on a playable level"));
        Assert.True(grey[4] > 3000, $"only {grey[4]} grey pixels on the unavailable level");

        rig.Host.Click(rig.Scene.LevelButtons[4]);
        ErrorPopup popup = rig.Scene.LevelFaultPopup!;
        Assert.True(popup.Root.ActiveInHierarchy);
        Screenshot shown = Shoot("broken-level5-popup");
        // The popup's cream card covers the middle of the screen
        (float r, float g, float b) = shown.Mean(500, 300, 780, 420);
        Assert.True(r > 230 && g > 230 && b > 220, $"the middle is ({r:0}, {g:0}, {b:0}), not the popup's card");

        rig.Host.Click(popup.Button);
        rig.Host.Click(rig.Scene.LevelButtons[0]);
        Assert.True(rig.StepUntil(() => rig.Playing(0)), "level 1 did not start");
        var route = Route.Load(Route.PathFor(Path.Combine(content.Levels, "level01.json")));
        Assert.True(new Autopilot(rig.Runtime, route).Drive(rig.Host, 150f, () => Triggers.levelpassed != 0), "the autopilot did not reach the boat");
        rig.Host.RunSeconds(4.5f);
        Shoot("broken-level5-level1-boat");
        Assert.True(Rollaway.Game.Flow.PopupLoader.instance!.LevelClearpopup.ActiveInHierarchy);
    }
}
