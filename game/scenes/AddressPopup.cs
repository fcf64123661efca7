using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Ui;

namespace Rollaway.Game.Scenes;

/// <summary>
/// The popup that shows a page's address when the computer has nothing that opens it (no browser opener), so the
/// player can still read it, or copy it with the popup's Copy button and paste it into a browser. Every scene with a
/// link builds one.
/// </summary>
public sealed class AddressPopup : Component
{
    /// <summary>Name of the popup's canvas object (shown while the popup is open).</summary>
    public const string CanvasName = "Address Popup";

    /// <summary>The popup's canvas: shown while open.</summary>
    public SceneObject Root = null!;

    /// <summary>The address on show.</summary>
    public Label Address = null!;

    /// <summary>The close button.</summary>
    public Button CloseButton = null!;

    /// <summary>The button that puts the address on the clipboard.</summary>
    public Button CopyButton = null!;

    /// <summary>The line that answers a copy; empty until the address is copied.</summary>
    public Label CopiedNote = null!;

    /// <summary>What the note says once the address is on the clipboard.</summary>
    public const string CopiedText = "\u2713 Copied: paste it into your browser's address bar.";

    /// <summary>Whether the popup is open.</summary>
    public bool IsOpen => Root.ActiveSelf;

    /// <summary>Shows <paramref name="url"/> in the popup.</summary>
    public void Show(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Address.Text = url;
        CopiedNote.Text = "";
        Root.SetActive(true);
    }

    /// <summary>Puts the address on show on the clipboard and says so.</summary>
    public void Copy()
    {
        Runtime.Window.CopyToClipboard(Address.Text);
        CopiedNote.Text = CopiedText;
        Runtime.Log.Info("Address copied to the clipboard: " + Address.Text);
    }

    /// <summary>Closes the popup.</summary>
    public void Close() => Root.SetActive(false);

    /// <summary>
    /// Opens <paramref name="url"/> with the device's URL opener; when nothing opens it, shows the address in the
    /// scene's address popup instead. Returns whether the page was handed to the system.
    /// </summary>
    public static bool OpenOrShow(Runtime runtime, string url)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(url);
        if (runtime.Device.Urls.Open(url)) return true;
        runtime.Log.Info("Showing the address instead: " + url);
        runtime.FindComponent<AddressPopup>()?.Show(url);
        return false;
    }

    // A deep green that reads on the cream card
    private static readonly Rgba CopiedInk = Rgba.Hex("#1e6f5c");

    /// <summary>Builds the scene's address popup, closed, on a canvas above the scene's own popups.</summary>
    internal static AddressPopup Build(Runtime runtime, AudioSource? click)
    {
        var host = runtime.CreateObject("Address Popup Host");
        var popup = host.AddComponent<AddressPopup>();
        var canvas = Widgets.Canvas(runtime, CanvasName, sortOrder: 50, blocksInput: true);
        var (_, card) = UiKit.Popup(canvas, "Popup", new Vector2(820, 420), "THE PAGE", UiKit.Sky);
        Widgets.TextNode(card, "Note", "This computer has no browser opener. Copy this address into a browser:",
            UiAnchor.Top, new Vector2(0, 74), new Vector2(720, 70), 28f, UiKit.Ink, bold: false).ShrinkToFit = true;
        var field = Widgets.Node(card, "Address Field", UiAnchor.Top, new Vector2(0, 160), new Vector2(740, 96));
        Widgets.Card(field, Rgba.Hex("#e3f2fd"), 16f, shadow: false, receivesTouches: false);
        popup.Address = Widgets.Text(Widgets.Fill(field, "Address", 14f), "", 24f, UiKit.Ink, bold: false);
        popup.Address.ShrinkToFit = true;
        popup.CopiedNote = Widgets.TextNode(card, "Copied Note", "", UiAnchor.Top, new Vector2(0, 262), new Vector2(740, 34), 24f, CopiedInk, bold: false);
        popup.CopyButton = Widgets.PillButtonNode(card, "Copy Button", "Copy", UiAnchor.Bottom, new Vector2(-135, 30), new Vector2(240, 76), UiKit.Sky, 38f, click);
        popup.CopyButton.AddListener(popup.Copy);
        popup.CloseButton = Widgets.PillButtonNode(card, "Close Button", "Close", UiAnchor.Bottom, new Vector2(135, 30), new Vector2(240, 76), UiKit.Teal, 38f, click);
        popup.CloseButton.AddListener(popup.Close);
        Widgets.Scope(card, first: popup.CopyButton, back: popup.CloseButton);
        popup.Root = canvas;
        canvas.SetActive(false);
        return popup;
    }
}
