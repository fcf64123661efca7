using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Engine;
using Rollaway.Game.Media;

namespace Rollaway.Game.Scenes;

/// <summary>Small builders for the menu scenes' widgets, and the menus' colours.</summary>
internal static class UiKit
{
    public static readonly Rgba Ink = Rgba.Hex("#1d3557");
    public static readonly Rgba SoftInk = Rgba.Hex("#4a5d7e");
    public static readonly Rgba Cream = Rgba.Hex("#fdfcf7");
    public static readonly Rgba Orange = Rgba.Hex("#ff9f1c");
    public static readonly Rgba Teal = Rgba.Hex("#2a9d8f");
    public static readonly Rgba Coral = Rgba.Hex("#e76f51");
    public static readonly Rgba Sky = Rgba.Hex("#1e88e5");
    public static readonly Rgba Sand = Rgba.Hex("#e9c46a");
    public static readonly Rgba Grey = Rgba.Hex("#b7c0cc");
    public static readonly Rgba DiamondBlue = Rgba.Hex("#4cc9f0");
    public static readonly Rgba Dim = Rgba.Hex("#0b1d3aa8");

    /// <summary>The diamond sign the font carries.</summary>
    public const string DiamondSign = "\u2666";

    /// <summary>A root object with a canvas.</summary>
    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder = 0, bool blocksInput = false)
    {
        var obj = runtime.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.BlocksInput = blocksInput;
        return obj;
    }

    /// <summary>A child pinned to one of the parent's nine points.</summary>
    public static SceneObject Node(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(anchor, offset, size);
        return obj;
    }

    /// <summary>A child that fills the parent, less <paramref name="inset"/> on every side.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0f)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch(inset);
        return obj;
    }

    public static Label Text(SceneObject obj, string text, float size, Rgba color, bool bold = true, TextAlign align = TextAlign.Centre)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Align = align;
        return label;
    }

    /// <summary>A label on a new child node.</summary>
    public static Label TextNode(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 offset, Vector2 size, float fontSize, Rgba color, bool bold = true)
        => Text(Node(parent, name, anchor, offset, size), text, fontSize, color, bold);

    public static Panel Card(SceneObject obj, Rgba color, float radius = 28f, bool shadow = true, bool receivesTouches = true)
    {
        var panel = obj.AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = radius;
        panel.Shadow = shadow;
        panel.ReceivesTouches = receivesTouches;
        return panel;
    }

    /// <summary>A rounded button with a bold label; each click first plays the sound on <paramref name="clickSound"/>.</summary>
    /// <remarks>The click sound is muted by switching its object off, so the sound switch silences every button at once.</remarks>
    public static Button Button(SceneObject obj, string text, Rgba color, float fontSize, SceneObject? clickSound)
    {
        var button = obj.AddComponent<Button>();
        button.UseColor(color);
        button.CornerRadius = 30f;
        button.ClickSound = clickSound?.GetComponent<AudioSource>();
        button.AddLabel(text, fontSize);
        return button;
    }

    /// <summary>A button on a new child node.</summary>
    public static Button ButtonNode(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color, float fontSize, SceneObject? clickSound)
        => Button(Node(parent, name, anchor, offset, size), text, color, fontSize, clickSound);

    /// <summary>A button on a new child node with fully rounded ends (corner radius half its height).</summary>
    public static Button PillButtonNode(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color, float fontSize, SceneObject? clickSound)
    {
        var button = ButtonNode(parent, name, text, anchor, offset, size, color, fontSize, clickSound);
        button.CornerRadius = size.Y / 2f;
        return button;
    }

    /// <summary>A title ribbon: a pill of <paramref name="color"/> pinned to the parent's top, with white shadowed text.</summary>
    public static SceneObject Ribbon(SceneObject parent, string name, Vector2 offset, Vector2 size, Rgba color, string title, float fontSize, float inset = 8f)
    {
        var ribbon = Node(parent, name, UiAnchor.Top, offset, size);
        Card(ribbon, color, size.Y / 2f, receivesTouches: false);
        Text(Fill(ribbon, "Title", inset), title, fontSize, Rgba.White).Shadow = true;
        return ribbon;
    }

    /// <summary>
    /// The diamond total: a white pill <paramref name="height"/> high with a round diamond icon on its left and the
    /// count on its right. Returns the count's label.
    /// </summary>
    public static Label DiamondBadge(SceneObject parent, UiAnchor anchor, Vector2 offset, float height, float iconInset)
    {
        // The icon and the count stand 7 px inside the pill's top and bottom
        float inner = height - 14f;
        var badge = Node(parent, "Diamond Badge", anchor, offset, new Vector2(200, height));
        Card(badge, Rgba.Hex("#ffffffe6"), height / 2f, receivesTouches: false);
        var gem = Node(badge, "Diamond Icon", UiAnchor.Left, new Vector2(iconInset, 0), new Vector2(inner, inner));
        Card(gem, DiamondBlue, inner / 2f, shadow: false, receivesTouches: false);
        Text(Fill(gem, "Sign"), DiamondSign, inner - 16f, Rgba.White);
        var count = Node(badge, "All Diamonds", UiAnchor.Right, new Vector2(18, 0), new Vector2(120, inner));
        return Text(count, "0", inner - 14f, Ink, align: TextAlign.Right);
    }

    /// <summary>An object that plays the click sound; the sound switch turns it off.</summary>
    public static SceneObject ClickSound(Runtime runtime, string name)
    {
        var obj = runtime.CreateObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = GameSounds.Click;
        return obj;
    }

    /// <summary>
    /// A popup: a full-screen dimming layer that keeps clicks off what lies beneath, and a centred card.
    /// Returns the popup's root (hide it to close the popup) and the card to fill.
    /// </summary>
    public static (SceneObject Root, SceneObject Card) Popup(SceneObject parent, string name, Vector2 size, string title, Rgba titleColor)
    {
        var root = Fill(parent, name);
        Card(Fill(root, "Dim"), Dim, radius: 0f, shadow: false);
        var card = Node(root, "Card", UiAnchor.Centre, Vector2.Zero, size);
        Card(card, Cream, 36f);
        Ribbon(card, "Title Ribbon", new Vector2(0, -34), new Vector2(MathF.Min(size.X - 60f, 420f), 72), titleColor, title, 40f);
        return (root, card);
    }

    /// <summary>A padlock drawn from panels, centred in <paramref name="parent"/>.</summary>
    public static SceneObject Padlock(SceneObject parent, float scale = 1f)
    {
        var lockObj = Node(parent, "Padlock", UiAnchor.Centre, new Vector2(0, 6 * scale), new Vector2(56, 64) * scale);
        var shackle = Node(lockObj, "Shackle", UiAnchor.Top, Vector2.Zero, new Vector2(36, 44) * scale);
        var ring = Card(shackle, new Rgba(0, 0, 0, 0), 18f * scale, shadow: false, receivesTouches: false);
        ring.BorderColor = Rgba.Hex("#f1f3f6");
        ring.BorderWidth = 7f * scale;
        var body = Node(lockObj, "Body", UiAnchor.Bottom, Vector2.Zero, new Vector2(56, 40) * scale);
        Card(body, Rgba.Hex("#ffd166"), 9f * scale, shadow: true, receivesTouches: false);
        var hole = Node(body, "Keyhole", UiAnchor.Centre, Vector2.Zero, new Vector2(10, 16) * scale);
        Card(hole, Rgba.Hex("#8a5a00"), 5f * scale, shadow: false, receivesTouches: false);
        return lockObj;
    }
}
