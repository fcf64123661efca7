/*
 * Runs the level catalogue, the gameplay scene and the level list on content whose level05.json is
 * damaged. BrokenLevelContent does the damage, by the name of a mutation. The first test takes
 * each mutation through LevelCatalog.Check and then loads the other fourteen levels, the second
 * goes through the level list as a player would, and the third breaks the file after the catalogue
 * has been read, so the fault turns up only when the level is opened. Level 5 is index 4
 * throughout.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Game.Flow;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

/// <summary>One bad level file costs that level only: it is reported, shown as unavailable, and the others play.</summary>
public sealed class UnavailableLevelTests
{
    // Generous: what is checked is that nothing hangs or takes minutes, not a speed
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Each row pairs the mutation's name, which BrokenLevelContent has to know, with a part of the
    /// message it must lead to. The rows with line numbers or piece indices depend on how the
    /// damaged file is laid out.
    /// </summary>
    public static TheoryData<string, string> Mutations => new()
    {
        { "unknown field", "level05.json: pieces[0].nmae: unknown field" },
        { "duplicate id", "level05.json: pieces[2].id: \"sweeper walk\" is already the id of pieces[1]" },
        { "duplicate key", "level05.json: name: given twice (line 2 and line 3)" },
        { "30k pieces", "level05.json: pieces: more than the 400 pieces a level may have" },
        { "NaN", "level05.json: line 4, column" },
        { "1e40", "level05.json: pieces[0].position[0]: 1e40 is out of range" },
        { "missing boat", "level05.json: pieces: a level needs exactly one boat (found 0)" },
        { "null field", "level05.json: ballStart: must not be null" },
        { "empty file", "level05.json: file: empty" },
        { "directory", "level05.json: file: is a directory, not a level file" },
        { "pipe", "level05.json: file: is a named pipe (FIFO), not a level file" },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public async Task ABadLevelFive_GivesItsOneLine_ShowsAsUnavailable_AndTheOtherFourteenPlay(string mutation, string expected)
    {
        using var content = new BrokenLevelContent(mutation);
        var log = new Log { EchoToConsole = false };

        // Check runs on a pool thread because WaitAsync can only give up on work that does not
        // block the test's own thread; a read that hangs, as one on a pipe can, then ends in a
        // TimeoutException.
        LevelCatalog catalog = await Task.Run(() => LevelCatalog.Check(content.Levels, log)).WaitAsync(Generous);

        Assert.Equal(15, catalog.Count);
        LevelEntry five = catalog.Entries[4];
        Assert.False(five.IsAvailable);
        Assert.Contains(expected, five.Fault!.Message);
        // One bad file gives one line in the log, not one for each fault that follows from it.
        LogLine line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Levels: level05.json: ", line.Text);
        // Cuts the 14 characters of the file name and colon, already checked above: "level05.json:
        // file: empty" leaves "file: empty".
        Assert.Contains(expected["level05.json: ".Length..], line.Text);
        Assert.Equal(14, catalog.Entries.Count(e => e.IsAvailable));

        // Each of the other fourteen is built and shown by the real gameplay scene
        using var game = new GameHost();
        HeadlessHost host = game.Host;
        // The scenes load from the damaged content, so the fourteen good levels have to start with
        // the bad file beside them.
        GameScenes.Register(host.Runtime, content.Root);
        for (int i = 0; i < 15; i++)
        {
            if (i == 4) continue;
            // Set before the scene loads, since the loaded scene takes its level from this key.
            host.Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, i);
            host.LoadScene(GameScenes.Gameplay);
            // A load that fell back to another scene would show here.
            Assert.Equal(GameScenes.Gameplay, host.Runtime.ActiveSceneIndex);
            Assert.Equal(i, GameLevels.instance!.currentLevelIndex);
            // ActiveInHierarchy also needs the parents to be on, so a level under a hidden root
            // fails.
            Assert.True(GameLevels.instance.Levels[i].ActiveInHierarchy, $"level {i + 1} is not shown");
        }
    }

    [Fact]
    public void TheLevelList_SaysLevelFiveIsUnavailable_ATapTellsWhy_AndLevelOneIsPlayedToTheBoat()
    {
        using var content = new BrokenLevelContent("unknown field");
        using var rig = new LevelListRig(content);
        rig.ShowLevelList();

        Rollaway.Engine.UI.Button five = rig.Scene.LevelButtons[4];
        // The mark is a child that a playable level's button does not have, hence the Null check
        // on the neighbour.
        Assert.True(five.SceneObject.Transform.Find("Unavailable")!.SceneObject.ActiveInHierarchy);
        Assert.Null(rig.Scene.LevelButtons[3].SceneObject.Transform.Find("Unavailable"));
        rig.Host.Click(five);

        Assert.Equal(GameScenes.Selection, rig.Runtime.ActiveSceneIndex);
        Rollaway.Game.Faults.ErrorPopup popup = rig.Scene.LevelFaultPopup!;
        Assert.True(popup.Root.ActiveInHierarchy);
        Assert.Contains("level05.json", popup.Message.Text);
        Assert.Contains("pieces[0].nmae: unknown field", popup.Message.Text);
        // The tap must not have chosen the level: index 4 in this key would mean it was picked in
        // spite of the fault.
        Assert.Equal(0, rig.Runtime.Prefs.GetInt(PrefKeys.SelectedLevel));
        rig.Host.Click(popup.Button);
        Assert.False(popup.Root.ActiveInHierarchy);

        rig.Host.Click(rig.Scene.LevelButtons[0]);
        Assert.True(rig.StepUntil(() => rig.Playing(0)), "level 1 did not start");
        // This is static and outlives a scene; a value left from an earlier run would end the
        // drive below at once and count as a finish.
        Rollaway.Game.LevelRun.Triggers.levelpassed = 0;
        var route = Rollaway.Game.Autopilot.Route.Load(Rollaway.Game.Autopilot.Route.PathFor(Path.Combine(content.Levels, "level01.json")));
        // Drive steps the host until the condition holds or its limit of 150 is reached, and tells
        // which by its result.
        bool finished = new Rollaway.Game.Autopilot.Autopilot(rig.Runtime, route).Drive(rig.Host, 150f, () => Rollaway.Game.LevelRun.Triggers.levelpassed != 0);
        Assert.True(finished, "the autopilot did not bring level 1 to the boat");
        // The finish bonus is banked
        Assert.True(rig.Runtime.Prefs.GetInt(PrefKeys.Diamond) >= 2);
    }

    [Fact]
    public void ALevelBrokenWhileTheGameRuns_EndsOnThePopup_BackInTheLevelList()
    {
        using var content = new BrokenLevelContent(null);
        using var rig = new LevelListRig(content);
        // With null nothing is damaged, so the catalogue starts with all fifteen levels available.
        Assert.Equal(15, rig.Catalog.Entries.Count(e => e.IsAvailable));
        rig.ShowLevelList();
        // The game leaves the level list and comes back to the same scene index, so only a
        // different SelectionScene object proves that the trip took place.
        SelectionScene before = rig.Scene;

        // The catalogue has already passed this level, so its button is still open and the click
        // goes through to loading the broken file.
        content.Break("missing boat");
        rig.Host.Click(rig.Scene.LevelButtons[4]);

        Assert.True(rig.StepUntil(() => rig.Scene != before && rig.Runtime.ActiveSceneIndex == GameScenes.Selection), "the game did not come back to the level list");
        rig.Host.StepFrames(2);
        Assert.True(rig.Scene.LevelsPanel.ActiveInHierarchy);
        Rollaway.Game.Faults.ErrorPopup popup = rig.Scene.LevelFaultPopup!;
        Assert.True(popup.Root.ActiveInHierarchy);
        Assert.Contains("level05.json", popup.Message.Text);
        Assert.Contains("exactly one boat", popup.Message.Text);
        Assert.True(rig.Scene.LevelButtons[4].SceneObject.Transform.Find("Unavailable")!.SceneObject.ActiveInHierarchy);
        // The fault is logged once, although it is met while loading and shown again in the list.
        Assert.Single(rig.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Levels: level05.json: pieces: a level needs exactly one boat", StringComparison.Ordinal));
        // The fault is used up once the popup has shown it; left pending, it could come up again
        // on the next visit.
        Assert.Null(rig.Catalog.PendingFault);

        // Mended, it plays again
        File.Copy(Path.Combine(GameplayRig.LevelsFolder, "level05.json"), content.Five, overwrite: true);
        rig.Host.Click(popup.Button);
        // The list is built anew here, so the button's mark can follow the mended file.
        rig.Runtime.LoadScene(GameScenes.Selection);
        rig.Host.StepFrames(2);
        rig.ShowLevelList();
        Assert.Null(rig.Scene.LevelButtons[4].SceneObject.Transform.Find("Unavailable"));
        rig.Host.Click(rig.Scene.LevelButtons[4]);
        Assert.True(rig.StepUntil(() => rig.Playing(4)), "the mended level 5 did not start");
    }
}
