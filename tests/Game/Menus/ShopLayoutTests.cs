/*
 * Opens the ball shop through a MenuRig at a range of window sizes and checks the rectangles that
 * its layout produces. Both tests start the menu scene before the selection scene, set
 * Input.ScreenSize and then step one frame, so that what they read was laid out for the new size.
 * The theory tests containment through Inside and collisions through Overlap, both with half a
 * pixel of slack, while the fact resizes one open shop and compares the last card's button before
 * and after.
 */
using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Selection;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

/// <summary>The ball shop fits every window from 640x480 up: nothing off the window, nothing on top of anything else.</summary>
public sealed class ShopLayoutTests
{
    /// <summary>
    /// A row is width, height and the column count expected there. Height matters as well as width:
    /// 640x480 keeps seven columns, while the taller 640x700 drops to five.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new()
    {
        { 640, 480, 7 },
        { 640, 700, 5 },
        { 800, 600, 7 },
        { 1024, 768, 7 },
        { 1280, 720, 7 },
        { 1920, 1080, 7 },
        { 2560, 1440, 7 },
        { 2400, 1080, 7 },
        { 720, 1280, 4 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_card_tag_and_header_piece_lies_inside_the_window_and_clear_of_the_others(int width, int height, int columns)
    {
        using var rig = new MenuRig();
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        rig.Runtime.Input.ScreenSize = new Vector2(width, height);
        rig.Host.StepFrames(1);
        SelectionScene scene = rig.Selection;
        Assert.Equal(columns, scene.ShopLayout.Columns);
        // Never smaller than the other screens at this window size
        Assert.True(scene.ShopLayout.Scale >= Canvas.ScaleFor(new Vector2(width, height), Canvas.DefaultReferenceResolution, CanvasScaling.Fit) - 1e-3f);

        // Every tag on show at once, as on a bonus ball in use
        SceneObject[] cards = Enumerable.Range(0, 14).Select(i => scene.SelectButtons[i].SceneObject.Transform.Parent!.Parent!.SceneObject).ToArray();
        foreach (SceneObject card in cards) card.Transform.Find("In Use Badge")!.SceneObject.SetActive(true);

        var window = new PixelRect(0f, 0f, width, height);
        foreach (Widget widget in scene.BallsPanel.GetComponentsInChildren<Widget>().Where(w => w is Panel or Button or Label))
            Assert.True(Inside(widget.ScreenRect, window), $"{Path(widget.SceneObject)} at {widget.ScreenRect} is off a {width}x{height} window");

        var header = new[] { scene.ShopHomeButton.SceneObject, scene.BallsPanel.Transform.Find("Title Ribbon")!.SceneObject, scene.Shop.AllDiamonds.SceneObject.Transform.Parent!.SceneObject };
        // Three header pieces and 14 cards make 17 entries, so the loops below compare 136 pairs;
        // j starts past i so that no piece is tested against itself.
        var pieces = header.Concat(cards).Select(o => (Path(o), UiRect.ScreenRectOf(o))).ToList();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(Overlap(pieces[i].Item2, pieces[j].Item2), $"{pieces[i].Item1} and {pieces[j].Item1} overlap at {width}x{height}");

        // Cards 10 to 13 also carry a Bonus Tag, which the pair loop above cannot check because it
        // compares whole cards only.
        foreach (SceneObject card in cards.Skip(10))
        {
            PixelRect inUse = UiRect.ScreenRectOf(card.Transform.Find("In Use Badge")!.SceneObject);
            PixelRect bonus = UiRect.ScreenRectOf(card.Transform.Find("Bonus Tag")!.SceneObject);
            Assert.False(Overlap(inUse, bonus), $"{card.Name}: the IN USE badge {inUse} and the BONUS tag {bonus} overlap");
        }
    }

    [Fact]
    public void A_window_that_changes_size_lays_the_shop_out_again()
    {
        using var rig = new MenuRig();
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        rig.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        rig.Host.StepFrames(1);
        PixelRect wide = rig.Selection.SelectButtons[13].ScreenRect;
        rig.Runtime.Input.ScreenSize = new Vector2(640, 700);
        rig.Host.StepFrames(1);
        Assert.Equal(5, rig.Selection.ShopLayout.Columns);
        PixelRect tall = rig.Selection.SelectButtons[13].ScreenRect;
        // The button must start below y 490 in the 700 high window and above y 648 in the 720 high
        // one.
        Assert.True(tall.Y > 700 * 0.7f && wide.Y < 720 * 0.9f && tall.Width < wide.Width, $"the last card's button went from {wide} to {tall}");
    }

    private static bool Inside(PixelRect r, PixelRect window) =>
        r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f;

    /// <summary>
    /// Taking 0.5 off the far edges lets neighbours touch: if a ends at 100.4 and b starts at 100,
    /// b.X &lt; 99.9 is false and the pair passes.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    private static string Path(SceneObject obj) => obj.Transform.Parent is { } p ? p.SceneObject.Name + "/" + obj.Name : obj.Name;
}
