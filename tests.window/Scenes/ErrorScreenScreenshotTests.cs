/*
 * Makes a scene fail on purpose and checks that the fault guard switches to its own scene and that
 * its popup really reaches the screen. The guard is installed before the failing scene loads, so
 * it is in place when the first frame throws.
 */
using Rollaway.Engine.Scenes;
using Rollaway.Game.Faults;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>The error screen a frame's exception ends on, drawn in the real window. The picture goes to SHOTS_DIR when it is set.</summary>
[Collection(InProcess.Name)]
public sealed class ErrorScreenScreenshotTests(ITestOutputHelper output)
{
    private sealed class Fails : Component
    {
        /// <summary>
        /// Throws on each call, so stepping the scene is enough to trigger the guard.
        /// </summary>
        protected override void OnFrame() => throw new InvalidOperationException("a frame step that fails on purpose");
    }

    [WindowFact]
    public void AFrameThatThrows_EndsOnTheErrorPopup_DrawnOverTheSky()
    {
        using var game = new GameHost();
        FaultGuard guard = FaultGuard.Install(game.Runtime);
        game.Runtime.RegisterScene(50, new SceneDefinition("Failing", c => c.Create("Failing").AddComponent<Fails>()));
        game.LoadScene(50);
        game.StepFrames(2);
        Assert.Equal(FaultGuard.SceneIndex, game.Runtime.ActiveSceneIndex);

        string path = Path.Combine(SceneShots.Folder(), "error-screen.png");
        output.WriteLine("wrote " + path);
        Screenshot shot = SceneShots.Shoot(game.Runtime, path, frames: 3, 1f / 60f);

        // An active popup could still be undrawn, so the picture is checked as well: the mean must
        // be nearly white, which a blue sky, low in red, would not reach.
        Assert.True(guard.Popup!.Root.ActiveInHierarchy);
        (float r, float g, float b) = shot.Mean(500, 300, 780, 420);
        Assert.True(r > 230 && g > 230 && b > 220, $"the middle is ({r:0}, {g:0}, {b:0}), not the popup's card");
    }
}
