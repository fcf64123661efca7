using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.UI;

/// <summary>
/// The root of a layer of widgets drawn over the 3D picture; it covers the whole window.
/// </summary>
/// <remarks>
/// Widgets on the canvas's object and below it belong to it. Canvases are drawn and hit-tested by
/// <see cref="SortOrder"/> (higher on top; equal orders keep the order in which they were enabled), and within
/// a canvas later objects in the hierarchy lie on top of earlier ones. Layout is authored in reference pixels at
/// <see cref="ReferenceResolution"/> and scaled uniformly to the window (see <see cref="CanvasScaling"/>).
/// Hiding the canvas's object hides and disables every widget on it.
/// </remarks>
public sealed class Canvas : Component
{
    /// <summary>The reference layout size used when no canvas applies (the on-screen stick outside any canvas).</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    private Vector2 _reference = DefaultReferenceResolution;

    /// <summary>Drawing and hit-testing order among canvases; higher is on top. Default 0.</summary>
    public int SortOrder { get; set; }

    /// <summary>The window size the layout is authored for, in reference pixels. Default 1280x720.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When a side is not positive.</exception>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Both sides must be positive.");
            _reference = value;
        }
    }

    /// <summary>How reference pixels map to window pixels. Default <see cref="CanvasScaling.Fit"/>.</summary>
    public CanvasScaling Scaling { get; set; } = CanvasScaling.Fit;

    /// <summary>A modal layer: touches that reach this canvas but miss its widgets stop here instead of reaching lower canvases.</summary>
    public bool BlocksInput { get; set; }

    /// <summary>An overlay that keeps the pointer while <see cref="Input.InputState.Blocked"/> is set (the ad network's full-screen ads and their close buttons); every other canvas then sees none. Default false.</summary>
    public bool ReceivesInputWhileBlocked { get; set; }

    /// <summary>Window pixels per reference pixel at the current window size.</summary>
    public float Scale => ScaleFor(Runtime.Input.ScreenSize, _reference, Scaling);

    /// <summary>The canvas's rectangle: the whole window.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            Vector2 s = Runtime.Input.ScreenSize;
            return new PixelRect(0f, 0f, s.X, s.Y);
        }
    }

    /// <summary>Window pixels per reference pixel for a window size.</summary>
    public static float ScaleFor(Vector2 screenSize, Vector2 referenceResolution, CanvasScaling scaling)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float sx = screenSize.X / referenceResolution.X;
        float sy = screenSize.Y / referenceResolution.Y;
        float s = scaling == CanvasScaling.MatchHeight ? sy : MathF.Min(sx, sy);
        return s > 0f ? s : 0f;
    }

    /// <summary>The nearest enabled canvas on <paramref name="obj"/> or above it, or null.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            Canvas? c = OwnCanvas(t.SceneObject);
            if (c is not null) return c;
        }
        return null;
    }

    internal static Canvas? OwnCanvas(SceneObject obj)
    {
        IReadOnlyList<Component> list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Canvas c && c.Enabled) return c;
        }
        return null;
    }

    /// <summary>Joins the UI system's canvases: its widgets are drawn and take touches.</summary>
    protected override void OnEnabled() => Runtime.Ui.Register(this);

    /// <summary>Leaves the UI system's canvases: its widgets are neither drawn nor touched.</summary>
    protected override void OnDisabled() => Runtime.Ui.Unregister(this);
}
