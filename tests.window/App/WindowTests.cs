using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Desktop.Devices;
using Rollaway.Engine.Device;
using Rollaway.Engine.Input;
using Rollaway.Engine.Storage;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>The real window under a (virtual) display, run as a child process of the app, playing level 1.</summary>
public sealed class WindowTests
{
    /// <summary>The red ball of the shop (Ruby), so the ball stands out from the course in a picture.</summary>
    private const int RedBall = 3;

    /// <summary>Starts the app straight in level 1 with the red ball, as a player who chose both would.</summary>
    internal static string LevelOne(string dataDir)
    {
        using (var log = new Log())
        using (PreferenceStore store = PreferenceStore.Open(dataDir, log))
        {
            ChooseLevelOne(store);
        }
        return $"--scene {GameScenes.Gameplay} --data-dir \"{dataDir}\"";
    }

    private static void ChooseLevelOne(PreferenceStore prefs)
    {
        prefs.SetInt(PrefKeys.Privacy, 1);
        prefs.SetInt(PrefKeys.SelectedLevel, 0);
        prefs.SetInt(PrefKeys.SelectedBall, RedBall);
    }

    [WindowFact]
    public void Screenshot_ShowsSkyAboveSeaAndCourse_TheBallInTheMiddle_AndTheLevelBadgeTopLeft()
    {
        string dir = AppProcess.TempFolder();
        try
        {
            string png = Path.Combine(dir, "shot.png");
            (int code, string output) = AppProcess.Run($"{LevelOne(dir)} --frames 60 --size 1280x720 --screenshot \"{png}\"");
            Assert.True(code == 0, output);
            Screenshot shot = Screenshot.Load(png);
            Assert.Equal((1280, 720), (shot.Width, shot.Height));

            // Sky: the top-left corner is a light blue
            (float r, float g, float b) = shot.Mean(0, 0, 200, 16);
            Assert.True(b > 170 && b > r + 15, $"sky is ({r:0}, {g:0}, {b:0})");

            // Lower half: sea and course, nothing like the sky and not one flat colour
            int unlikeSky = shot.Count(0, 360, 1280, 720, c => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) > 60);
            Assert.True(unlikeSky > 1280 * 360 / 2, $"only {unlikeSky} lower-half pixels differ from the sky");
            int sea = shot.Count(900, 500, 1280, 720, c => c.B > c.R + 30 && c.G > c.R);
            Assert.True(sea > 380 * 220 / 2, $"only {sea} sea-coloured pixels at the bottom right");

            // The red ball near the centre of the picture
            int red = shot.Count(440, 220, 840, 560, c => c.R > 170 && c.G < 90 && c.B < 100);
            Assert.True(red > 400, $"only {red} red ball pixels near the centre");

            // The level badge at the top left, clear of the course ahead: a pale card with dark letters and the
            // number in coral
            int card = shot.Count(20, 70, 320, 122, c => c.R > 225 && c.G > 225 && c.B > 225);
            int ink = shot.Count(20, 70, 320, 122, c => c.R < 90 && c.G < 110 && c.B < 140);
            int number = shot.Count(20, 70, 320, 122, c => c.R > 170 && c.G < 130 && c.B < 110);
            Assert.True(card > 300 * 52 / 2, $"only {card} card pixels in the level badge");
            Assert.True(ink > 150 && number > 40, $"{ink} letter and {number} number pixels in the level badge");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void TheWindowAddsOnlyDrawing_SameInputsGiveTheSameBallPositionAsHeadless()
    {
        const int frames = 150;
        Key[] keys = { Key.W, Key.D };
        string dir = AppProcess.TempFolder();
        Vector3 windowed;
        try
        {
            (int code, string output) = AppProcess.Run($"{LevelOne(dir)} --frames {frames} --keys W,D --report");
            Assert.True(code == 0, output);
            windowed = AppProcess.ParseBall(output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        using var game = new GameHost(1f / 60f);
        Runtime runtime = game.Runtime;
        ChooseLevelOne(runtime.Prefs);
        GameScenes.Register(runtime, GameplayRig.ContentRoot);
        runtime.LoadSceneNow(GameScenes.Gameplay);
        for (int i = 0; i < frames; i++)
        {
            DeviceInput.ApplyHeldKeys(runtime.Input, keys);
            game.StepFrames(1);
        }
        Vector3 headless = runtime.FindWithTag("Player")!.Transform.Position;

        // The ball really went somewhere, and to the same place in both
        Assert.True(Vector3.Distance(headless, GameplayRig.ShippedLevels[0].BallStart.Position) > 3f, $"the ball only reached {headless}");
        Assert.True(Vector3.Distance(headless, windowed) < 1e-4f, $"headless {headless}, window {windowed}");
    }
}
