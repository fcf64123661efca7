using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Engine;
using Rollaway.Game.Media;
using Rollaway.Game.Ui;

namespace Rollaway.Game.Scenes;

/// <summary>The menus' colours and their composite widgets (ribbons, popups, the diamond badge, the padlock), built from <see cref="Widgets"/>.</summary>
internal static class UiKit
{
    public static readonly Rgba Ink = Rgba.Hex("#1d3557");
    public static readonly Rgba SoftInk = Rgba.Hex("#4a5d7e");
    public static readonly Rgba Cream = Rgba.Hex("#fdfcf7");
    /// <summary>The game's orange: deep enough that white bold text reads on it (3.4:1; the bright amber it replaced was 2:1).</summary>
    public static readonly Rgba Orange = Rgba.Hex("#d96c00");
    public static readonly Rgba Teal = Rgba.Hex("#2a9d8f");
    public static readonly Rgba Coral = Rgba.Hex("#e76f51");
    public static readonly Rgba Sky = Rgba.Hex("#1e88e5");
    public static readonly Rgba Sand = Rgba.Hex("#e9c46a");
    public static readonly Rgba Grey = Rgba.Hex("#b7c0cc");
    /// <summary>The diamond badge's round icon: a blue the white diamond sign stands out on.</summary>
    public static readonly Rgba DiamondBlue = Rgba.Hex("#1a8fc4");
    public static readonly Rgba Dim = Rgba.Hex("#0b1d3aa8");

    /// <summary>A deep gold that white button text reads on (the pale sand under white was 1.6:1).</summary>
    public static readonly Rgba Gold = Rgba.Hex("#a87b00");

    /// <summary>The fill of a switch that is in force: a light teal that the dark switch text reads on.</summary>
    public static readonly Rgba SwitchOn = Rgba.Hex("#9be0d6");

    /// <summary>
    /// The contrast ratio of two opaque colours as the web's accessibility guidelines define it, from 1 (the same)
    /// to 21 (black on white); normal text wants 4.5, large text (24 px, or 18.7 px bold) 3.
    /// </summary>
    public static float Contrast(Rgba a, Rgba b)
    {
        float la = a.Luminance, lb = b.Luminance;
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The diamond sign the font carries.</summary>
    public const string DiamondSign = "\u2666";

    /// <summary>A title ribbon: a pill of <paramref name="color"/> pinned to the parent's top, with white shadowed text.</summary>
    public static SceneObject Ribbon(SceneObject parent, string name, Vector2 offset, Vector2 size, Rgba color, string title, float fontSize, float inset = 8f)
    {
        var ribbon = Widgets.Node(parent, name, UiAnchor.Top, offset, size);
        Widgets.Card(ribbon, color, size.Y / 2f, receivesTouches: false);
        Widgets.Text(Widgets.Fill(ribbon, "Title", inset), title, fontSize, Rgba.White).Shadow = true;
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
        var badge = Widgets.Node(parent, "Diamond Badge", anchor, offset, new Vector2(200, height));
        Widgets.Card(badge, Rgba.Hex("#ffffffe6"), height / 2f, receivesTouches: false);
        var gem = Widgets.Node(badge, "Diamond Icon", UiAnchor.Left, new Vector2(iconInset, 0), new Vector2(inner, inner));
        Widgets.Card(gem, DiamondBlue, inner / 2f, shadow: false, receivesTouches: false);
        Widgets.Text(Widgets.Fill(gem, "Sign"), DiamondSign, inner - 16f, Rgba.White);
        var count = Widgets.Node(badge, "All Diamonds", UiAnchor.Right, new Vector2(18, 0), new Vector2(120, inner));
        return Widgets.Text(count, "0", inner - 14f, Ink, align: TextAlign.Right);
    }

    /// <summary>The click sound on an object of its own; the sound switch turns the object off.</summary>
    public static AudioSource ClickSound(Runtime runtime, string name)
    {
        var source = runtime.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = GameSounds.Click;
        return source;
    }

    /// <summary>
    /// A popup: a full-screen dimming layer that keeps clicks off what lies beneath, and a centred card.
    /// Returns the popup's root (hide it to close the popup) and the card to fill.
    /// </summary>
    public static (SceneObject Root, SceneObject Card) Popup(SceneObject parent, string name, Vector2 size, string title, Rgba titleColor)
    {
        var root = Widgets.Fill(parent, name);
        Widgets.Card(Widgets.Fill(root, "Dim"), Dim, radius: 0f, shadow: false);
        var card = Widgets.Node(root, "Card", UiAnchor.Centre, Vector2.Zero, size);
        Widgets.Card(card, Cream, 36f);
        Ribbon(card, "Title Ribbon", new Vector2(0, -34), new Vector2(MathF.Min(size.X - 60f, 420f), 72), titleColor, title, 40f);
        return (root, card);
    }

    /// <summary>A padlock drawn from panels, centred in <paramref name="parent"/>.</summary>
    public static SceneObject Padlock(SceneObject parent, float scale = 1f)
    {
        var lockObj = Widgets.Node(parent, "Padlock", UiAnchor.Centre, new Vector2(0, 6 * scale), new Vector2(56, 64) * scale);
        var shackle = Widgets.Node(lockObj, "Shackle", UiAnchor.Top, Vector2.Zero, new Vector2(36, 44) * scale);
        var ring = Widgets.Card(shackle, new Rgba(0, 0, 0, 0), 18f * scale, shadow: false, receivesTouches: false);
        ring.BorderColor = Rgba.Hex("#f1f3f6");
        ring.BorderWidth = 7f * scale;
        var body = Widgets.Node(lockObj, "Body", UiAnchor.Bottom, Vector2.Zero, new Vector2(56, 40) * scale);
        Widgets.Card(body, Rgba.Hex("#ffd166"), 9f * scale, shadow: true, receivesTouches: false);
        var hole = Widgets.Node(body, "Keyhole", UiAnchor.Centre, Vector2.Zero, new Vector2(10, 16) * scale);
        Widgets.Card(hole, Rgba.Hex("#8a5a00"), 5f * scale, shadow: false, receivesTouches: false);
        return lockObj;
    }
}
