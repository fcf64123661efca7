using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.UI;

/// <summary>
/// Places a widget's object inside its parent's rectangle by anchors, so the layout keeps its place at any window size.
/// </summary>
/// <remarks>
/// All coordinates start at the top-left and grow right and down. The anchors pick a point (or, when
/// min and max differ, a span) of the parent rectangle as fractions 0..1; <see cref="Pivot"/> is the point of this
/// rectangle (0..1 of its own size) that sits at the anchor plus <see cref="Offset"/>. <see cref="Size"/> is the size for
/// a point anchor and is added to the anchored span on a stretched axis (negative shrinks it). Offset and size are in
/// reference pixels and scale with the canvas. The parent rectangle is the nearest object above with a
/// <see cref="UiRect"/> (objects without one pass their parent's rectangle down); a canvas's object is the whole window.
/// Defaults: a point anchor at the centre, centred pivot, no offset, 100x100.
/// </remarks>
public sealed class UiRect : Component
{
    /// <summary>The top-left of the anchored span as fractions 0..1 of the parent rectangle; the centre by default.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The bottom-right of the anchored span as fractions 0..1 of the parent rectangle; equal to <see cref="AnchorMin"/> for a point anchor.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle, as fractions 0..1 of its size, that sits at the anchor plus the offset; the centre by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits relative to the anchor point, in reference pixels (x right, y down).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The size in reference pixels (on a stretched axis: added to the anchored span).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The rectangle in window pixels at the current window size.</summary>
    public PixelRect ScreenRect => ScreenRectOf(SceneObject);

    /// <summary>Fills the parent rectangle, leaving <paramref name="inset"/> reference pixels free on every side.</summary>
    public UiRect Stretch(float inset = 0f) => Stretch(inset, inset, inset, inset);

    /// <summary>Fills the parent rectangle, leaving the given reference pixels free on each side.</summary>
    public UiRect Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Offset = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Pins the rectangle to one of nine points of the parent with a fixed size.</summary>
    /// <remarks>
    /// The pivot goes to the same point of this rectangle, so <c>Anchor(UiAnchor.TopRight, (20, 20), size)</c> leaves a
    /// 20-pixel margin to the right and top edges. The offset points inwards from the anchored edges; along a centred
    /// axis it moves right or down.
    /// </remarks>
    public UiRect Anchor(UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        Vector2 point = PointOf(anchor);
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
        Size = size;
        Offset = new Vector2(point.X > 0.75f ? -offset.X : offset.X, point.Y > 0.75f ? -offset.Y : offset.Y);
        return this;
    }

    /// <summary>The rectangle of an object in window pixels: its own <see cref="UiRect"/> placed in its parent's, or the parent's when it has none.</summary>
    public static PixelRect ScreenRectOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Canvas? canvas = Canvas.Of(obj);
        Vector2 screen = obj.Runtime.Input.ScreenSize;
        float scale = canvas?.Scale ?? Canvas.ScaleFor(screen, Canvas.DefaultReferenceResolution, CanvasScaling.Fit);
        return Resolve(obj, screen, scale);
    }

    private static PixelRect Resolve(SceneObject obj, Vector2 screen, float scale)
    {
        if (Canvas.OwnCanvas(obj) is not null) return new PixelRect(0f, 0f, screen.X, screen.Y);
        Transform? parent = obj.Transform.Parent;
        PixelRect outer = parent is null ? new PixelRect(0f, 0f, screen.X, screen.Y) : Resolve(parent.SceneObject, screen, scale);
        UiRect? own = obj.GetComponent<UiRect>();
        return own is null ? outer : own.Place(outer, scale);
    }

    /// <summary>This rectangle inside <paramref name="parent"/> at <paramref name="scale"/> window pixels per reference pixel.</summary>
    public PixelRect Place(PixelRect parent, float scale)
    {
        Vector2 min = new(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        Vector2 max = new(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        Vector2 size = max - min + Size * scale;
        size = Vector2.Max(size, Vector2.Zero);
        Vector2 pivotAt = min + (max - min) * Pivot + Offset * scale;
        Vector2 topLeft = pivotAt - size * Pivot;
        return new PixelRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private static Vector2 PointOf(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0f, 0f),
        UiAnchor.Top => new(0.5f, 0f),
        UiAnchor.TopRight => new(1f, 0f),
        UiAnchor.Left => new(0f, 0.5f),
        UiAnchor.Centre => new(0.5f, 0.5f),
        UiAnchor.Right => new(1f, 0.5f),
        UiAnchor.BottomLeft => new(0f, 1f),
        UiAnchor.Bottom => new(0.5f, 1f),
        UiAnchor.BottomRight => new(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "Unknown anchor."),
    };
}
