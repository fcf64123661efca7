using System.Numerics;
using Rollaway.Engine.Desktop.Devices;
using Rollaway.Engine.Input;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Tests.Game.Menus;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// The level list in the real window, driven through the window's devices: the name of the focused level and the
/// finished marks at small and large window sizes, a locked level's answer to Enter, and the gamepad's stick moving
/// the focus. The pictures go to SHOTS_DIR when it is set.
/// </summary>
[Collection(InProcess.Name)]
public sealed class LevelListWindowTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    // Six levels open and the five below the highest finished, as a store from before the finished key reads;
    // four of the five have a best time (gold, silver, bronze, none), one was finished before times were kept
    private static MenuRig Rig()
    {
        var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Privacy, 1);
            p.SetInt(PrefKeys.UnlockLevel, 6);
        }, frameTime: Frame);
        RecordsStore store = RecordsStore.InMemory();
        var levels = Rollaway.Tests.Support.GameplayRig.ShippedLevels;
        static int Ms(float seconds) => (int)(seconds * 1000f) - 100;
        int[] times = { Ms(levels[0].Medals!.Gold), Ms(levels[1].Medals!.Silver), Ms(levels[2].Medals!.Bronze), Ms(levels[3].Medals!.Bronze + 30f) };
        for (int i = 0; i < times.Length; i++) store.Submit(levels[i].FileName, times[i], 5, new DateOnly(2026, 12, 20));
        RecordsStore.Shared = store;
        return rig;
    }

    private static SelectionScene OpenList(MenuRig rig, ScriptedWindow window)
    {
        rig.Start(GameScenes.Selection);
        window.Frames(2);
        rig.Selection.Shop.BallNumber(0);
        window.Frames(2);
        Assert.True(rig.Selection.LevelsPanel.ActiveSelf, "the first ball did not lead to the level list");
        return rig.Selection;
    }

    private static bool Navy(Raylib_cs.Color c) => c.R + c.G + c.B < 230 && c.B > c.R + 20;
    private static bool Letter(Raylib_cs.Color c) => c.R > 190 && c.G > 190 && c.B > 190;
    private static bool White(Raylib_cs.Color c) => c.R > 235 && c.G > 235 && c.B > 235;
    private static bool Tick(Raylib_cs.Color c) => c.G > c.R + 40 && c.G > c.B + 30 && c.R < 90;

    [WindowFact]
    public void The_keyboard_walk_names_the_focused_level_and_the_finished_levels_carry_their_mark_at_every_size()
    {
        var faults = new List<string>();
        foreach (var (width, height) in new[] { (1280, 720), (640, 480), (2560, 1440) })
        {
            using MenuRig rig = Rig();
            using var window = new ScriptedWindow(rig.Runtime, Frame, width, height);
            SelectionScene s = OpenList(rig, window);

            // The first arrow shows the ring on level 6, the next to play; the next three walk up to level 1,
            // right to level 2 and down to level 7
            var walk = new List<string>();
            foreach (Key key in new[] { Key.Right, Key.Up, Key.Right, Key.Down })
            {
                window.Tap(key);
                walk.Add($"{key}: {rig.Runtime.Ui.FocusedWidget?.SceneObject.Name ?? "none"}{(rig.Runtime.Ui.FocusVisible ? "" : " (ring hidden)")}");
            }
            Assert.True(s.LevelButtons[6] == rig.Runtime.Ui.FocusedWidget, $"{width}x{height}: the walk ended elsewhere: {string.Join(", ", walk)}");
            Assert.Equal(6, s.NameTags.Shown);
            string expected = Rollaway.Tests.Support.GameplayRig.ShippedLevels[6].Name;
            Assert.Equal(expected, s.NameLabels[6]!.Text);

            string path = Path.Combine(SceneShots.Folder(), $"level-list-{width}x{height}.png");
            Screenshot shot = window.Shoot(path);
            output.WriteLine($"wrote {path} ({shot.Width}x{shot.Height})");
            if (shot.Width != width || shot.Height != height) faults.Add($"{width}x{height}: the picture is {shot.Width}x{shot.Height}");
            string at = $"{width}x{height}";

            // The name tag: a dark tab with white letters over the focused button's top edge
            PixelRect tag = UiRect.ScreenRectOf(s.NameLabels[6]!.SceneObject.Transform.Parent!.SceneObject);
            int navy = shot.Count((int)tag.X, (int)tag.Y, (int)tag.Right, (int)tag.Bottom, Navy);
            int letters = shot.Count((int)tag.X, (int)tag.Y, (int)tag.Right, (int)tag.Bottom, Letter);
            output.WriteLine($"{at}: name tag {navy} dark, {letters} light pixels of {tag.Width * tag.Height:0}");
            if (navy < tag.Width * tag.Height * 0.5f) faults.Add($"{at}: the name tag is not drawn ({navy} dark pixels)");
            if (letters < tag.Width * tag.Height * 0.02f) faults.Add($"{at}: the name tag has no letters ({letters} light pixels)");

            // The finished marks on levels 1-5 and none on level 6, the highest open one
            for (int i = 0; i < 6; i++)
            {
                PixelRect mark = UiRect.ScreenRectOf(s.FinishedMarks[i]);
                int green = shot.Count((int)mark.X, (int)mark.Y, (int)mark.Right, (int)mark.Bottom, Tick);
                int disc = shot.Count((int)mark.X, (int)mark.Y, (int)mark.Right, (int)mark.Bottom, White);
                bool drawn = green > mark.Width * mark.Height * 0.05f && disc > mark.Width * mark.Height * 0.25f;
                if (drawn != (i < 5)) faults.Add($"{at}: level {i + 1} {(drawn ? "shows" : "lacks")} the finished mark ({green} green, {disc} white)");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [WindowFact]
    public void The_mouse_over_a_level_shows_its_name_without_the_focus_ring()
    {
        using MenuRig rig = Rig();
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        SelectionScene s = OpenList(rig, window);
        window.Script.PointerPosition = s.LevelButtons[1].ScreenRect.Centre;
        window.Frames(2);
        Assert.False(rig.Runtime.Ui.FocusVisible);
        Assert.Equal(1, s.NameTags.Shown);

        string path = Path.Combine(SceneShots.Folder(), "level-list-hover.png");
        Screenshot shot = window.Shoot(path);
        output.WriteLine("wrote " + path);
        PixelRect tag = UiRect.ScreenRectOf(s.NameLabels[1]!.SceneObject.Transform.Parent!.SceneObject);
        Assert.True(shot.Count((int)tag.X, (int)tag.Y, (int)tag.Right, (int)tag.Bottom, Navy) > tag.Width * tag.Height * 0.5f, "no name tag over the hovered level");

        window.Script.PointerPosition = new Vector2(640, 700);
        window.Frames(2);
        Assert.Equal(-1, s.NameTags.Shown);
    }

    [WindowFact]
    public void Enter_on_a_locked_level_knocks_and_shakes_it_and_stays_on_the_list()
    {
        using MenuRig rig = Rig();
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        SelectionScene s = OpenList(rig, window);
        UiSystem ui = rig.Runtime.Ui;
        Button locked = s.LevelButtons[7];
        Assert.True(ui.Focus(locked));
        float rest = locked.ScreenRect.X;

        window.Tap(Key.Enter, settle: 0);
        Assert.True(s.LockedTone.IsPlaying, "no tone");
        var swings = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            window.Frames(1);
            swings.Add(locked.ScreenRect.X - rest);
        }
        output.WriteLine("swings: " + string.Join(", ", swings.Select(d => d.ToString("0.0"))));
        Assert.Contains(swings, d => MathF.Abs(d) > 3f);
        Assert.True(window.RunUntil(() => !s.Shakes[7].IsShaking, 30));
        Assert.Equal(rest, locked.ScreenRect.X);

        window.Frames(30);
        Assert.Equal(GameScenes.Selection, rig.Scene);
        Assert.False(s.Loading.loadingScreen.ActiveSelf);
        Assert.True(s.LevelsPanel.ActiveSelf);
        Assert.Same(locked, ui.FocusedWidget);
    }

    [WindowFact]
    public void The_gamepads_stick_moves_the_focus_and_repeats_while_it_leans()
    {
        using MenuRig rig = Rig();
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        SelectionScene s = OpenList(rig, window);
        UiSystem ui = rig.Runtime.Ui;
        int At() => Array.IndexOf(s.LevelButtons, ui.FocusedWidget);

        // The first lean shows the ring on level 6, the next to play; each lean after it moves one step
        ScriptedGamepad pad = window.Script.Pad;
        void Lean(Vector2 way)
        {
            pad.Stick = way;
            window.Frames(2);
            pad.Stick = Vector2.Zero;
            window.Frames(2);
        }
        Lean(new Vector2(1f, 0.1f));
        Assert.True(ui.FocusVisible);
        Assert.Equal(5, At());
        Lean(new Vector2(0.1f, 0.9f));
        Assert.Equal(0, At());
        Lean(new Vector2(1f, 0.1f));
        Assert.Equal(1, At());
        Lean(new Vector2(0f, -0.9f));
        Assert.Equal(6, At());
        Assert.Equal(6, s.NameTags.Shown);
        // A lean inside the dead zone does nothing
        Lean(new Vector2(0.3f, 0f));
        Assert.Equal(6, At());

        // Held to the right it walks on by itself: at once, after the delay, then one interval later
        pad.Stick = new Vector2(0.95f, 0f);
        window.Frames((int)MathF.Ceiling((UiSystem.RepeatDelay + 1.5f * UiSystem.RepeatInterval) / Frame));
        pad.Stick = Vector2.Zero;
        window.Frames(2);
        output.WriteLine("after holding right: level " + (At() + 1));
        Assert.Equal(9, At());
    }
}
