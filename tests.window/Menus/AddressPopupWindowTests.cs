/*
 * Opens the address popup from the main menu of a MenuRig drawn in a ScriptedWindow, presses Copy,
 * then checks both the system clipboard and the picture. Frames are run after each press so the
 * popup and its note are up to date before they are checked.
 */
using Rollaway.Game.Ads;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>The address popup in the real window: its Copy button reaches the system's clipboard.</summary>
[Collection(InProcess.Name)]
public sealed class AddressPopupWindowTests
{
    private const float Frame = 1f / 30f;

    [WindowFact]
    public void The_copy_button_puts_the_address_on_the_system_clipboard_and_the_popup_says_so()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1), frameTime: Frame);
        rig.Start(GameScenes.Menu);
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        window.Frames(3);
        const string address = "file:///nowhere/rate-us.html";
        MobAdsNetwork.instance!.StoreDetailsPage = address;
        rig.Menu.RateButton.Press();
        window.Frames(2);
        Assert.True(rig.Menu.AddressPopup.IsOpen);

        // Puts a different text there first, so an address left by an earlier run cannot make the
        // check pass.
        Raylib_cs.Raylib.SetClipboardText("something else");
        rig.Menu.AddressPopup.CopyButton.Press();
        window.Frames(2);
        Assert.Equal(address, Raylib_cs.Raylib.GetClipboardText_());

        Screenshot shot = window.Shoot(Path.Combine(SceneShots.Folder(), "address-popup-copied.png"));
        // The answer's green letters under the address field
        int green = shot.Count(300, 400, 980, 440, c => c.G > c.R + 40 && c.G > c.B && c.G < 150);
        // The searched strip is 680 by 40 pixels, 27,200 in all, so thin letters covering under 1%
        // of it are enough.
        Assert.True(green > 200, $"only {green} pixels of the copied note");
    }
}
