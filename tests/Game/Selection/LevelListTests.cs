/*
 * Drives the level list through MenuRig with pointer, keys and clicks, and reads the result off
 * the SelectionScene. LevelList brings a test to the open list: it writes the preferences, starts
 * the scene and picks a ball to leave the shop. The tests then cover name tags, focus, finished
 * marks, the locked level's tone and shake, and the replays list as a focus scope of its own. The
 * layout test measures rectangles at ten window sizes with Inside and Overlap. Arrays are indexed
 * from 0, while unlockLevel and the names in messages count from 1.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Tests.Game.Menus;
using Xunit;

namespace Rollaway.Tests.Game.Selection;

/// <summary>The level list: names on hover and focus, finished marks, the locked level's answer, the replays list by keys, the layout at every window size.</summary>
public sealed class LevelListTests
{
    /// <summary>
    /// Returns a rig that stands on the level list; the caller disposes of it. The preferences are
    /// written before the scene starts, and more runs last, so a test can override the ones set
    /// here.
    /// </summary>
    private static MenuRig LevelList(int unlockLevel, Action<Rollaway.Engine.Storage.PreferenceStore>? more = null)
    {
        var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Privacy, 1);
            p.SetInt(PrefKeys.UnlockLevel, unlockLevel);
            more?.Invoke(p);
        });
        rig.Start(GameScenes.Selection);
        // Picking a ball is what leads from the shop to the levels; the check below makes sure the
        // panel did open.
        rig.Selection.Shop.BallNumber(0);
        rig.Host.StepFrames(2);
        Assert.True(rig.Selection.LevelsPanel.ActiveSelf);
        return rig;
    }

    /// <summary>
    /// Indices of the levels whose name tag is on. The tag is the label's parent, and it is the
    /// parent that is switched on and off; a level without a label is skipped.
    /// </summary>
    private static int[] ShownTags(SelectionScene s) =>
        Enumerable.Range(0, s.LevelButtons.Length).Where(i => s.NameLabels[i] is { } l && l.SceneObject.Transform.Parent!.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void The_level_under_the_pointer_and_then_the_focused_level_show_their_name_one_at_a_time()
    {
        using MenuRig rig = LevelList(3);
        SelectionScene s = rig.Selection;
        Assert.Empty(ShownTags(s));

        // The pointer over level 2, a locked level 5, then off the grid
        rig.Host.Input.SetPointer(s.LevelButtons[1].ScreenRect.Centre, false);
        rig.Host.StepFrames(1);
        Assert.Equal(new[] { 1 }, ShownTags(s));
        Assert.Equal("Sunset Reef", s.NameLabels[1]!.Text);
        rig.Host.Input.SetPointer(s.LevelButtons[4].ScreenRect.Centre, false);
        rig.Host.StepFrames(1);
        // A locked level shows its name as well.
        Assert.Equal(new[] { 4 }, ShownTags(s));
        rig.Host.Input.SetPointer(new Vector2(5, 400), false);
        rig.Host.StepFrames(1);
        Assert.Empty(ShownTags(s));

        // Keys: the first shows the ring on level 3, the next to play, then the focus carries the name along
        var seen = new List<string>();
        // With level 3 open last, the focus goes through indices 2, 3, 8 and 9: the first key only
        // shows the ring, and Down adds 5, one row of the grid.
        foreach (Key key in new[] { Key.Right, Key.Right, Key.Down, Key.PadRight })
        {
            rig.Host.TapKey(key);
            int[] shown = ShownTags(s);
            Assert.Single(shown);
            // The tag has to belong to the focused button, not merely be the only one shown.
            Assert.Same(s.LevelButtons[shown[0]], rig.Runtime.Ui.FocusedWidget);
            seen.Add(s.NameLabels[shown[0]]!.Text);
        }
        var names = Rollaway.Tests.Support.GameplayRig.ShippedLevels.Select(l => l.Name).ToArray();
        Assert.Equal(new[] { names[2], names[3], names[8], names[9] }, seen);
    }

    /// <summary>
    /// The stored number is held within 1 to 15: 0 focuses level 1, and 99 focuses level 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(6, 6)]
    [InlineData(15, 15)]
    [InlineData(99, 15)]
    public void The_focus_starts_on_the_last_open_level(int unlockLevel, int focusedLevel)
    {
        using MenuRig rig = LevelList(unlockLevel);
        // The first Tab only brings up the ring, so it shows where the focus started.
        rig.Host.TapKey(Key.Tab);
        Assert.Same(rig.Selection.LevelButtons[focusedLevel - 1], rig.Runtime.Ui.FocusedWidget);
    }

    /// <summary>
    /// Without a finished key the marks follow from the unlock level: 6 marks indices 0 to 4. Once
    /// written, the key decides, one bit for each level: bits 0 and 14 mark just those two even at
    /// unlock level 16, and a written 0 marks none at unlock level 3.
    /// </summary>
    [Theory]
    [InlineData(1, null, new int[0])]
    [InlineData(6, null, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(16, (1 << 0) | (1 << 14), new[] { 0, 14 })]
    [InlineData(3, 0, new int[0])]
    public void Finished_levels_carry_their_mark(int unlockLevel, int? finishedKey, int[] marked)
    {
        using MenuRig rig = LevelList(unlockLevel, p => { if (finishedKey is int f) p.SetInt(PrefKeys.LevelsFinished, f); });
        SceneObject[] marks = rig.Selection.FinishedMarks;
        Assert.Equal(marked, Enumerable.Range(0, marks.Length).Where(i => marks[i].ActiveSelf).ToArray());
    }

    [Fact]
    public void A_locked_level_knocks_and_shakes_opens_nothing_and_settles_back_in_its_place()
    {
        using MenuRig rig = LevelList(3);
        SelectionScene s = rig.Selection;
        AudioSource click = rig.Runtime.FindByName("Level Selected Sound")!.GetComponent<AudioSource>()!;
        // Taken before the click, as the place the button has to come back to.
        PixelRect rest = s.LevelButtons[3].ScreenRect;

        rig.Click(s.LevelButtons[3]);
        Assert.True(s.LockedTone.IsPlaying);
        Assert.Equal(Rollaway.Game.Media.GameSounds.LockedLevel, s.LockedTone.Clip);
        Assert.False(click.IsPlaying);
        Assert.True(s.Shakes[3].IsShaking);
        // Offsets from rest over eight frames: the button has to go more than 2 px to each side,
        // so a plain slide one way fails.
        var swings = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rig.Host.StepFrames(1);
            swings.Add(s.LevelButtons[3].ScreenRect.X - rest.X);
        }
        Assert.Contains(swings, d => d > 2f);
        Assert.Contains(swings, d => d < -2f);

        // Eight frames are already gone, so a full Duration more takes the shake past its end.
        rig.Run(ButtonShake.Duration);
        Assert.False(s.Shakes[3].IsShaking);
        // Compared without tolerance: a remainder of the last swing would leave the button out of
        // place for good.
        Assert.Equal(rest, s.LevelButtons[3].ScreenRect);
        Assert.Equal(GameScenes.Selection, rig.Scene);
        Assert.False(s.Loading.loadingScreen.ActiveSelf);

        // An open level neither knocks nor shakes
        s.LockedTone.Stop();
        // Index 2 is level 3, the last one open. The tone was stopped just before, so if it plays
        // now this click started it.
        rig.Click(s.LevelButtons[2]);
        Assert.False(s.LockedTone.IsPlaying);
        Assert.True(click.IsPlaying);
        Assert.False(s.Shakes[2].IsShaking);
    }

    [Fact]
    public void With_sound_effects_off_a_locked_level_still_shakes_but_makes_no_tone()
    {
        using MenuRig rig = LevelList(1, p => p.SetInt(PrefKeys.ButtonMusic, 1));
        SelectionScene s = rig.Selection;
        rig.Click(s.LevelButtons[5]);
        // ButtonMusic at 1 turns the effects off; the shake must not depend on the tone.
        Assert.False(s.LockedTone.IsPlaying);
        Assert.True(s.Shakes[5].IsShaking);
    }

    [Fact]
    public void The_replays_list_is_a_screen_of_its_own_for_keys_and_the_back_key_closes_only_it()
    {
        using MenuRig rig = LevelList(2);
        SelectionScene s = rig.Selection;
        UiSystem ui = rig.Runtime.Ui;

        // Tab walks from the levels to the ghost switch and the replays button
        var walked = new HashSet<Widget>();
        // More Tabs than the list has stops for; the set ignores a widget that is met again.
        for (int i = 0; i < 24; i++)
        {
            rig.Host.TapKey(Key.Tab);
            walked.Add(ui.FocusedWidget!);
        }
        Assert.Contains(s.GhostButton, walked);
        Assert.Contains(s.ReplaysButton, walked);

        Assert.True(ui.Focus(s.ReplaysButton));
        rig.Host.TapKey(Key.Enter);
        rig.Host.StepFrames(1);
        Assert.True(s.Replays.SceneObject.ActiveSelf);
        // The replays list has to be the active scope, or keys could still reach the levels behind
        // it.
        Assert.Same(s.Replays.SceneObject, ui.ActiveScope!.SceneObject);
        Assert.Equal("Close", ui.FocusedWidget!.SceneObject.Name);

        // PadB acts as the back key; only the top screen may close, so the levels panel is checked
        // as well.
        rig.Host.TapKey(Key.PadB);
        Assert.False(s.Replays.SceneObject.ActiveSelf);
        Assert.True(s.LevelsPanel.ActiveSelf);
        // The list took the focus where it was
        rig.Host.StepFrames(1);
        Assert.Equal(s.ReplaysButton.SceneObject.Name, ui.FocusedWidget?.SceneObject.Name);
    }

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 640, 480 }, { 800, 600 }, { 1024, 768 }, { 1280, 1024 }, { 1280, 720 }, { 1366, 768 }, { 1440, 900 }, { 1920, 1080 }, { 2560, 1080 }, { 2560, 1440 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_level_list_fits_the_window_and_nothing_on_it_overlaps(int width, int height)
    {
        using MenuRig rig = LevelList(10);
        // The window is resized after the scene is built, so the frame that follows has to lay the
        // list out again.
        rig.Host.Input.ScreenSize = new Vector2(width, height);
        rig.Host.StepFrames(1);
        SelectionScene s = rig.Selection;
        var screen = new PixelRect(0, 0, width, height);

        var fixedParts = new List<(string Name, PixelRect Rect)>
        {
            ("home", s.LevelsHomeButton.ScreenRect), ("balls", s.BackToBallsButton.ScreenRect),
            ("ribbon", Rect(s.LevelsPanel, "Title Ribbon")), ("hint", Rect(s.LevelsPanel, "Hint")),
            ("ghost", s.GhostButton.ScreenRect), ("replays", s.ReplaysButton.ScreenRect),
        };
        var levels = s.LevelButtons.Select((b, i) => (Name: $"level {i + 1}", Rect: b.ScreenRect)).ToList();
        var all = fixedParts.Concat(levels).ToList();
        // Faults are gathered, not thrown one by one, so a run names everything wrong at that
        // size.
        var faults = new List<string>();
        foreach (var (name, r) in all)
        {
            if (!Inside(r, screen)) faults.Add($"{name} {r} leaves the window");
        }
        for (int a = 0; a < all.Count; a++)
        {
            // Starting at a + 1 takes each pair once and never sets a part against itself.
            for (int b = a + 1; b < all.Count; b++)
            {
                if (Overlap(all[a].Rect, all[b].Rect)) faults.Add($"{all[a].Name} overlaps {all[b].Name}");
            }
        }

        // Turns the canvas's reference pixels into window pixels: at 0.5 a 30 px font is 15 px
        // high and passes, a 26 px one is 13 and fails.
        float scale = Canvas.Of(s.LevelsPanel)!.Scale;
        for (int i = 0; i < s.LevelButtons.Length; i++)
        {
            // A name tag, when it shows, stays on screen and off every other part of the list
            if (s.NameLabels[i] is { } label)
            {
                PixelRect tag = UiRect.ScreenRectOf(label.SceneObject.Transform.Parent!.SceneObject);
                if (!Inside(tag, screen)) faults.Add($"the name tag of level {i + 1} leaves the window");
                foreach (var (name, r) in all)
                {
                    // The level's own button is left out here; the focus ring check below is
                    // stricter for it.
                    if (name != $"level {i + 1}" && Overlap(tag, r)) faults.Add($"the name tag of level {i + 1} overlaps {name}");
                }
                if (label.FontSize * scale < 14f) faults.Add($"the name of level {i + 1} is {label.FontSize * scale:0.#} px high");
                // The focus ring reaches 10 reference pixels out of the button: the tag stays above it
                if (tag.Bottom > s.LevelButtons[i].ScreenRect.Y - 10f * scale) faults.Add($"the name tag of level {i + 1} runs into its focus ring");
            }
            // The padlock sits above the digits' tops on a locked level
            SceneObject face = s.LevelList.levels[i].Transform.GetChild(1).SceneObject;
            if (!face.ActiveSelf) continue;
            Label digits = face.Transform.Find("Number")!.SceneObject.GetComponent<Label>()!;
            PixelRect padlock = Rect(face, "Padlock");
            // Y grows downwards, so the digits' top is their centre less 0.37 of the font size:
            // centre 100, font 40 and scale 0.5 give 92.6, and the padlock must end at or above
            // that.
            float digitTop = digits.ScreenRect.Centre.Y - 0.37f * digits.FontSize * scale;
            if (padlock.Bottom > digitTop) faults.Add($"the padlock of level {i + 1} reaches {padlock.Bottom - digitTop:0.#} px into its digits");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Throws when the name is missing, so a renamed object fails the test instead of dropping out
    /// of the layout check.
    /// </summary>
    private static PixelRect Rect(SceneObject root, string name) =>
        UiRect.ScreenRectOf(Find(root, name) ?? throw new InvalidOperationException($"no {name} under {root.Name}"));

    /// <summary>
    /// Searches depth first and returns the first match; inactive objects are found too, and root
    /// itself is not looked at.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        foreach (Transform child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (Find(child.SceneObject, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Half a pixel of rounding is allowed: a right edge at 640.4 is inside a 640 px window, one at
    /// 640.6 is not.
    /// </summary>
    private static bool Inside(PixelRect r, PixelRect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.Right <= screen.Right + 0.5f && r.Bottom <= screen.Bottom + 0.5f;

    /// <summary>
    /// Parts that touch, or share up to half a pixel, do not count as overlapping: with a ending at
    /// 100, b starting at 99.6 is clear, while 99.4 overlaps if their heights meet too.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
