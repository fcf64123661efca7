/*
 * Checks the layout, pointer handling and draw list of the interface through a headless host. A
 * typical test adds a canvas and widgets, sets or taps the pointer in window pixels, steps frames
 * so the input is processed, and then reads listener counts, widget looks or the runtime's Ui
 * state. Listeners write to local counters or lists, which show how often and, where it matters,
 * in what order they ran.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.UI;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class UiTests
{
    private static readonly Vector2 ButtonSize = new(200, 80);

    /// <summary>
    /// The expected scale is the window width over 1280: 1920/1280 is 1.5 and 800/1280 is 0.625.
    /// The 800 by 600 window has another shape than the rest, and there 600/720 would give 0.833,
    /// so the case tells the two ratios apart.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 600, 0.625f)]
    public void TopRightButton_StaysInTheTopRightCorner_WithTheMarginScaled(int width, int height, float scale)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(width, height);
        Canvas canvas = host.Runtime.AddCanvas();
        Button button = canvas.SceneObject.AddWidget<Button>(UiAnchor.TopRight, new Vector2(20, 30), ButtonSize);

        PixelRect r = button.ScreenRect;

        // The offset counts inward from the anchored corner, so at scale 1.5 the right edge is at
        // 1920 - 30 = 1890 and the top at 45.
        Assert.Equal(width - 20 * scale, r.Right, 3);
        Assert.Equal(30 * scale, r.Y, 3);
        Assert.Equal(ButtonSize.X * scale, r.Width, 3);
        Assert.Equal(ButtonSize.Y * scale, r.Height, 3);
    }

    [Fact]
    public void NestedRects_StretchWithTheWindow_AndPlaceChildrenInsideTheirParent()
    {
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(1920, 1080);
        Canvas canvas = host.Runtime.AddCanvas();
        var bar = host.Runtime.CreateObject("Bar", canvas.SceneObject);
        UiRect barRect = bar.AddComponent<UiRect>();
        // Anchors are fractions of the parent: x from 0 to 1 stretches the bar across, and y 0 for
        // both holds it to the top edge. On a stretched axis Size adds to the parent's length, so
        // -20 leaves 1280 - 20 = 1260 reference pixels, or 1890 window pixels at scale 1.5.
        barRect.AnchorMin = new Vector2(0, 0);
        barRect.AnchorMax = new Vector2(1, 0);
        // The centred pivot splits the missing 20 evenly, 10 on each side; its y of 0 makes the
        // bar grow downward from the top.
        barRect.Pivot = new Vector2(0.5f, 0);
        barRect.Size = new Vector2(-20, 100);
        Label left = bar.AddWidget<Label>(UiAnchor.Left, new Vector2(8, 0), new Vector2(100, 40));

        // A strip across the top, 10 reference pixels in from each side, 100 high
        Assert.Equal(new PixelRect(15, 0, 1890, 150), barRect.ScreenRect);
        // Its child sits 8 reference pixels from the strip's left edge, centred on the strip's height
        Assert.Equal(new PixelRect(27, 45, 150, 60), left.ScreenRect);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_one_click_on_the_button_under_it_only()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.AddCanvas();
        Button button = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        int clicks = 0;
        button.AddListener(() => clicks++);

        // Press and release both come before a frame is stepped, so neither may be lost. Three
        // frames are run to show that the tap is not counted again.
        host.Input.TapPointer(button.ScreenRect.Centre);
        host.StepFrames(3);
        Assert.Equal(1, clicks);
        Assert.False(host.Input.PointerHeld);
        Assert.Null(host.Runtime.Ui.PressedButton);

        host.Input.TapPointer(new Vector2(5, 5));
        host.StepFrames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_ReachesOnlyTheTopMostWidgetThatReceivesTouches()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.AddCanvas();
        Button button = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        int clicks = 0;
        button.AddListener(() => clicks++);
        Image decal = canvas.SceneObject.AddWidget<Image>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        // The decal was added later and covers the button exactly; without this it would take the
        // click.
        decal.ReceivesTouches = false;

        host.Click(button);
        Assert.Equal(1, clicks);

        // A receiving panel on a higher canvas covers the button
        Canvas popup = host.Runtime.AddCanvas("Popup", sortOrder: 5);
        Panel card = popup.SceneObject.AddWidget<Panel>(UiAnchor.Centre, Vector2.Zero, new Vector2(400, 300));
        host.Click(button);
        Assert.Equal(1, clicks);
        Assert.True(host.Runtime.Ui.PointerOverUi);

        card.ReceivesTouches = false;
        host.Click(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void LabelOnAButton_PassesTheClickToTheButton_AndTheClickSoundPlays()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.AddCanvas();
        Button button = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        Label label = button.AddLabel("PLAY");
        // Makes the label itself the widget that is hit, so the click must be passed on to the
        // button and not just fall through.
        label.ReceivesTouches = true;
        host.Runtime.Sounds.Register(new SoundRecipe("click", 0.08f, Array.Empty<SoundLayer>()));
        AudioSource sound = host.Runtime.CreateObject("Click").AddComponent<AudioSource>();
        sound.Clip = "click";
        button.ClickSound = sound;
        var heard = new List<string>();
        button.AddListener(() =>
        {
            // The sound has started by the time the bound methods run
            if (sound.StartCount == 1) heard.Add("sound");
            heard.Add("clicked");
        });
        host.Click(label);

        Assert.Equal(new[] { "sound", "clicked" }, heard);
        Assert.Same(label, button.Label);
    }

    [Fact]
    public void NonInteractableButton_IgnoresClicks_LooksDisabled_AndStillBlocksWhatIsBeneath()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.AddCanvas();
        Button below = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        // Same rectangle as the first button and added later, so this one is on top.
        Button above = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        int belowClicks = 0, aboveClicks = 0;
        below.AddListener(() => belowClicks++);
        above.AddListener(() => aboveClicks++);
        above.Interactable = false;

        host.Click(above);

        Assert.Equal((0, 0), (belowClicks, aboveClicks));
        Assert.Equal(ButtonLook.Disabled, above.Look);
        above.Interactable = true;
        host.Click(above);
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void PressedButton_LooksPressed_AndReleasingOffItDoesNotClick()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.AddCanvas();
        Button button = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        int clicks = 0;
        button.AddListener(() => clicks++);

        host.Input.SetPointer(button.ScreenRect.Centre, held: false);
        host.StepFrames(1);
        Assert.Equal(ButtonLook.Hovered, button.Look);
        host.Input.SetPointer(button.ScreenRect.Centre, held: true);
        host.StepFrames(1);
        Assert.Equal(ButtonLook.Pressed, button.Look);
        // Held but off the button: the look falls back to Normal, and the release that follows
        // happens outside, so no click is raised.
        host.Input.SetPointer(Vector2.Zero, held: true);
        host.StepFrames(1);
        Assert.Equal(ButtonLook.Normal, button.Look);
        host.Input.SetPointer(Vector2.Zero, held: false);
        host.StepFrames(1);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void HiddenParent_HidesItsWidgets_AndTheyTakeNoClicks()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.AddCanvas();
        Button below = canvas.SceneObject.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        var menu = host.Runtime.CreateObject("Menu", canvas.SceneObject);
        Button inMenu = menu.AddWidget<Button>(UiAnchor.Centre, Vector2.Zero, ButtonSize);
        int belowClicks = 0, menuClicks = 0;
        below.AddListener(() => belowClicks++);
        inMenu.AddListener(() => menuClicks++);
        var drawn = new List<Rollaway.Engine.Scenes.Component>();

        menu.SetActive(false);
        // The hidden button's ScreenRect still gives the click point; both buttons share it, so
        // the click lands on the one beneath.
        host.Click(inMenu);
        host.Runtime.Ui.CollectDrawList(drawn);

        Assert.Equal((1, 0), (belowClicks, menuClicks));
        Assert.False(inMenu.IsShown);
        Assert.Equal(new[] { below }, drawn);

        canvas.SceneObject.SetActive(false);
        host.Click(below);
        // The same list is passed again without clearing it here, so the empty result also shows
        // that CollectDrawList drops earlier content.
        host.Runtime.Ui.CollectDrawList(drawn);
        Assert.Equal(1, belowClicks);
        Assert.Empty(drawn);
        Assert.False(host.Runtime.Ui.PointerOverUi);
    }

    [Fact]
    public void SliderDrag_MovesTheValue_AndNotifiesOncePerChange()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.AddCanvas();
        Slider slider = canvas.SceneObject.AddWidget<Slider>(UiAnchor.Centre, Vector2.Zero, new Vector2(400, 40));
        var heard = new List<float>();
        slider.AddListener(heard.Add);
        PixelRect r = slider.ScreenRect;
        float y = r.Centre.Y;

        // Press at a quarter, hold still one frame, drag past the right end, release
        host.Drag(new Vector2(r.X + r.Width * 0.25f, y), new Vector2(r.X + r.Width * 0.25f, y),
            new Vector2(r.X + r.Width * 0.5f, y), new Vector2(r.Right + 300, y + 200));

        // Holding still at a quarter adds no second 0.25. The last point, 300 pixels past the
        // right end and 200 below, gives 1, so the drag goes on outside the slider's rectangle and
        // the value is clamped.
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, heard);
        Assert.Equal(1f, slider.Value);
        Assert.False(slider.IsDragged);

        // Setting the value it already has is not a change, so only 0.3 is heard.
        slider.Value = 1f;
        slider.Value = 0.3f;
        Assert.Equal(new[] { 0.25f, 0.5f, 1f, 0.3f }, heard);
    }

    [Fact]
    public void StickDrag_DeflectsWithUpPositive_ClampsToOne_AndReturnsToCentreOnRelease()
    {
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(1920, 1080);
        AxisControl stick = host.Runtime.CreateObject("Joystick").AddComponent<AxisControl>();
        host.Runtime.Ui.GetStickCircle(stick, out Vector2 centre, out float radius);
        // At 1920 by 1080 the scale is 1.5, so the centre is 170 * 1.5 = 255 pixels from the left
        // and from the bottom, at (255, 825).
        Assert.Equal(new Vector2(170 * 1.5f, 1080 - 170 * 1.5f), centre);

        host.Input.SetPointer(centre, held: true);
        host.StepFrames(1);
        // Window y grows downward, so a negative offset means up and gives a positive Vertical.
        // Half a radius on each axis gives 0.5.
        host.Input.SetPointer(centre + new Vector2(radius * 0.5f, -radius * 0.5f), held: true);
        host.StepFrames(1);
        Assert.Equal(0.5f, host.Input.GetAxis(InputState.Horizontal), 3);
        Assert.Equal(0.5f, host.Input.GetAxis(InputState.Vertical), 3);
        Assert.True(host.Runtime.Ui.DragStartedOnUi);

        // Three radii down is far outside the circle and is cut to length 1.
        host.Input.SetPointer(centre + new Vector2(0, radius * 3), held: true);
        host.StepFrames(1);
        Assert.Equal(new Vector2(0, -1), stick.Drag);

        host.Input.SetPointer(centre, held: false);
        host.StepFrames(1);
        Assert.Equal(Vector2.Zero, stick.Drag);
        Assert.Equal(0f, host.Input.GetAxis(InputState.Vertical));
    }
}
