using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Ui;

/// <summary>
/// The widget factory every screen builds with (menus, level interface, loading screen, house ads): canvases,
/// anchored and filling nodes, labels, panels and buttons.
/// </summary>
internal static class Widgets
{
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
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0f) => Fill(parent, name, inset, inset, inset, inset);

    /// <summary>A child that fills the parent, less the given margins.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left, float top, float right, float bottom)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch(left, top, right, bottom);
        return obj;
    }

    /// <summary>A label on <paramref name="obj"/>.</summary>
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

    /// <summary>A rounded panel of <paramref name="color"/> on <paramref name="obj"/>.</summary>
    public static Panel Card(SceneObject obj, Rgba color, float radius = 28f, bool shadow = true, bool receivesTouches = true)
    {
        var panel = obj.AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = radius;
        panel.Shadow = shadow;
        panel.ReceivesTouches = receivesTouches;
        return panel;
    }

    /// <summary>A rounded button with a bold label; each click first plays <paramref name="clickSound"/> (none: silent).</summary>
    /// <remarks>The menus mute their click sound by switching its object off, so the sound switch silences every button at once.</remarks>
    public static Button Button(SceneObject obj, string text, Rgba color, float fontSize, AudioSource? clickSound, float cornerRadius = 30f)
    {
        var button = obj.AddComponent<Button>();
        button.UseColor(color);
        button.CornerRadius = cornerRadius;
        button.ClickSound = clickSound;
        button.AddLabel(text, fontSize);
        return button;
    }

    /// <summary>A button on a new child node.</summary>
    public static Button ButtonNode(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color, float fontSize, AudioSource? clickSound, float cornerRadius = 30f)
        => Button(Node(parent, name, anchor, offset, size), text, color, fontSize, clickSound, cornerRadius);

    /// <summary>A button on a new child node with fully rounded ends (corner radius half its height).</summary>
    public static Button PillButtonNode(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color, float fontSize, AudioSource? clickSound)
        => ButtonNode(parent, name, text, anchor, offset, size, color, fontSize, clickSound, size.Y / 2f);

    /// <summary>
    /// Makes <paramref name="obj"/> a screen the keys and a gamepad drive: the focus starts on <paramref name="first"/>
    /// (null: the first in reading order) and the back key presses <paramref name="back"/> or runs <paramref name="backAction"/>
    /// (neither: the key is left to the scene's own handler).
    /// </summary>
    public static FocusScope Scope(SceneObject obj, Widget? first = null, Button? back = null, Action? backAction = null)
    {
        var scope = obj.AddComponent<FocusScope>();
        scope.FirstFocus = first;
        scope.BackButton = back;
        scope.Back = backAction;
        return scope;
    }
}
