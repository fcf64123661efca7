using Rollaway.Game.Ui;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Scenes;

namespace Rollaway.Game.Faults;

/// <summary>The popup that tells the player something could not be done: a title, a few lines and one button.</summary>
/// <remarks>The crash screen and the level list's unavailable levels both use it, so a fault looks the same wherever it shows.</remarks>
public sealed class ErrorPopup
{
    private ErrorPopup(SceneObject root, Label title, Label message, Button button)
    {
        Root = root;
        Title = title;
        Message = message;
        Button = button;
    }

    /// <summary>The popup's root; it is shown by <see cref="Show"/> and hidden by <see cref="Hide"/>.</summary>
    public SceneObject Root { get; }

    /// <summary>The title on the ribbon.</summary>
    public Label Title { get; }

    /// <summary>What went wrong, in a few lines.</summary>
    public Label Message { get; }

    /// <summary>The one button (okay, back to the menu).</summary>
    public Button Button { get; }

    /// <summary>Builds the popup, hidden, under <paramref name="canvas"/>.</summary>
    public static ErrorPopup Build(SceneObject canvas, string title, string buttonText, AudioSource? clickSound)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var (root, card) = UiKit.Popup(canvas, "Error Popup", new Vector2(780, 420), title, UiKit.Coral);
        Label ribbonTitle = card.Transform.Find("Title Ribbon")!.Find("Title")!.SceneObject.GetComponent<Label>()!;
        Label message = Widgets.TextNode(card, "Message", "", UiAnchor.Top, new Vector2(0, 70), new Vector2(700, 210), 27f, UiKit.Ink, bold: false);
        Button button = Widgets.ButtonNode(card, "Popup Button", buttonText, UiAnchor.Bottom, new Vector2(0, 30), new Vector2(300, 78), UiKit.Teal, 34f, clickSound);
        root.SetActive(false);
        return new ErrorPopup(root, ribbonTitle, message, button);
    }

    /// <summary>Shows the popup with <paramref name="message"/>.</summary>
    public void Show(string message)
    {
        Message.Text = message;
        Root.SetActive(true);
    }

    public void Hide() => Root.SetActive(false);

    /// <summary>The popup's text when a message must fit: at most <paramref name="max"/> characters, on one line.</summary>
    public static string Shorten(string text, int max = 160)
    {
        string flat = text.ReplaceLineEndings(" ").Trim();
        return flat.Length <= max ? flat : flat[..(max - 3)] + "...";
    }
}
