using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.UI;

/// <summary>Routes the pointer to the widgets and the on-screen stick at the start of every frame.</summary>
/// <remarks>
/// Drawing order, which is also the stacking order for touches: on-screen sticks that are on no canvas first, then the
/// canvases by <see cref="Canvas.SortOrder"/>, each with its widgets (and sticks) in hierarchy order, parents before
/// children. The top-most shown widget under the pointer that receives touches takes the touch; a label or image on a
/// button passes it to the button. While <see cref="InputState.Blocked"/> is set (a full-screen ad) the widgets see no
/// pointer: drags end and the stick returns to the centre, and a press no longer starts anything beneath; a button held
/// down from before still takes its click when the pointer is let go on it (the click was aimed at it), and never
/// acts on the overlay. Only canvases marked <see cref="Canvas.ReceivesInputWhileBlocked"/> (the full-screen ad itself)
/// still get the pointer then. A press and a release in the same frame (a quick click) is a click.
/// </remarks>
public sealed partial class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _order = new();
    private readonly List<int> _canvasStarts = new();
    private readonly List<Canvas> _orderedCanvases = new();
    private AxisControl? _stick;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The pointer is over a widget that receives touches, or over a modal canvas, this frame.</summary>
    internal bool PointerOverUi { get; private set; }

    /// <summary>The held pointer went down on a widget or on the on-screen stick (true until the frame after its release).</summary>
    /// <remarks>The drag camera reads it to leave such drags alone.</remarks>
    public bool DragStartedOnUi { get; private set; }

    /// <summary>The interactable button under the pointer this frame, or null.</summary>
    internal Button? HoveredButton { get; private set; }

    /// <summary>The button the held pointer went down on, or null.</summary>
    internal Button? PressedButton { get; private set; }

    /// <summary>The slider being dragged, or null.</summary>
    internal Slider? DraggedSlider { get; private set; }

    /// <summary>The on-screen stick being dragged, or null.</summary>
    internal AxisControl? DraggedStick => _stick;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Fills <paramref name="into"/> with the shown widgets and visible on-screen sticks in drawing order, bottom first.</summary>
    /// <remarks>Reads the scene only; the list is cleared first. Entries are <see cref="Widget"/>s or <see cref="AxisControl"/>s.</remarks>
    internal void CollectDrawList(List<Component> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Collect(into, null, null);
    }

    /// <summary>The on-screen stick's ring in window pixels: centre and radius.</summary>
    internal void GetStickCircle(AxisControl stick, out Vector2 centre, out float radius)
    {
        ArgumentNullException.ThrowIfNull(stick);
        Vector2 screen = _runtime.Input.ScreenSize;
        Canvas? canvas = stick.IsAttached ? Canvas.Of(stick.SceneObject) : null;
        float scale = canvas?.Scale ?? Canvas.ScaleFor(screen, Canvas.DefaultReferenceResolution, CanvasScaling.Fit);
        centre = new Vector2(stick.Centre.X * scale, screen.Y - stick.Centre.Y * scale);
        radius = stick.Radius * scale;
    }

    /// <summary>Hands this frame's pointer to the top-most widget that receives touches.</summary>
    internal void ProcessInput()
    {
        InputState input = _runtime.Input;
        bool overlaysOnly = input.Blocked;
        if (overlaysOnly)
        {
            if (!HasInputOverlay())
            {
                LetGo();
                return;
            }
            LetGoOutsideOverlays();
        }

        Collect(_order, _canvasStarts, _orderedCanvases, overlaysOnly);
        Vector2 p = input.PointerPosition;
        Component? hit = HitTest(p, out bool blocked);
        PointerOverUi = hit is not null || blocked;
        Component? target = hit is null ? null : HandlerOf(hit);

        if (PressedButton is { } held && !(held.IsShown && held.Interactable)) PressedButton = null;
        if (DraggedSlider is { } dragged && !(dragged.IsShown && dragged.Interactable)) DraggedSlider = null;
        if (_stick is { } stick && !stick.IsActiveAndEnabled) _stick = null;

        HoveredButton = target is Button { Interactable: true } hovered ? hovered : null;

        if (input.PointerPressed)
        {
            DragStartedOnUi = PointerOverUi;
            switch (target)
            {
                case Button { Interactable: true } b:
                    PressedButton = b;
                    break;
                case Slider { Interactable: true } s:
                    DraggedSlider = s;
                    break;
                case AxisControl a:
                    _stick = a;
                    break;
            }
        }

        ProcessFocus(input);

        if (DraggedSlider is { } slider) slider.Value = slider.ValueAt(p.X);
        if (_stick is { } active) active.Drag = StickDeflection(active, p);

        if (input.PointerReleased || !input.PointerHeld)
        {
            Button? pressed = PressedButton;
            PressedButton = null;
            DraggedSlider = null;
            if (_stick is { } s)
            {
                s.Drag = Vector2.Zero;
                _stick = null;
            }
            if (!input.PointerReleased) DragStartedOnUi = false;
            if (input.PointerReleased && pressed is not null && (target == pressed || HeldThroughOverlay(pressed, p, overlaysOnly))) pressed.InvokeClick();
        }
    }

    private void LetGo()
    {
        PointerOverUi = false;
        DragStartedOnUi = false;
        HoveredButton = null;
        PressedButton = null;
        DraggedSlider = null;
        if (_stick is { } s) s.Drag = Vector2.Zero;
        _stick = null;
    }

    private bool HasInputOverlay()
    {
        foreach (Canvas c in _canvases)
        {
            if (c.ReceivesInputWhileBlocked && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // While input is blocked the game's own sliders and sticks are let go; a button held from before keeps its press
    private void LetGoOutsideOverlays()
    {
        if (DraggedSlider is { } s && !OnInputOverlay(s)) DraggedSlider = null;
        if (_stick is { } stick) stick.Drag = Vector2.Zero;
        _stick = null;
    }

    private static bool OnInputOverlay(Widget w) => w.Canvas is { ReceivesInputWhileBlocked: true };

    // A game button pressed before an overlay came up still takes its click when the pointer is let go on it: the
    // click was aimed at it, and the overlay never sees a press that began before it
    private static bool HeldThroughOverlay(Button pressed, Vector2 p, bool overlaysOnly) =>
        overlaysOnly && !OnInputOverlay(pressed) && pressed.IsShown && pressed.Interactable && pressed.ScreenRect.Contains(p);

    private Vector2 StickDeflection(AxisControl stick, Vector2 pointer)
    {
        GetStickCircle(stick, out Vector2 centre, out float radius);
        if (radius <= 0f) return Vector2.Zero;
        Vector2 d = (pointer - centre) / radius;
        d.Y = -d.Y;
        float len = d.Length();
        return len > 1f ? d / len : d;
    }

    private Component? HitTest(Vector2 p, out bool blocked)
    {
        int i = HitIndex(p, out int blocking);
        blocked = blocking >= 0;
        return i >= 0 ? _order[i] : null;
    }

    // The index in the drawing order of the top-most widget under p, or -1; blocking is the index of the modal canvas
    // that stopped the search (-1 for none)
    private int HitIndex(Vector2 p, out int blocking)
    {
        blocking = -1;
        int end = _order.Count;
        for (int ci = _orderedCanvases.Count - 1; ci >= 0; ci--)
        {
            int start = _canvasStarts[ci];
            for (int i = end - 1; i >= start; i--)
            {
                if (Hits(_order[i], p)) return i;
            }
            end = start;
            if (_orderedCanvases[ci].BlocksInput)
            {
                blocking = ci;
                return -1;
            }
        }
        for (int i = end - 1; i >= 0; i--)
        {
            if (Hits(_order[i], p)) return i;
        }
        return -1;
    }

    private bool Hits(Component c, Vector2 p)
    {
        if (c is Widget w) return w.ReceivesTouches && w.ScreenRect.Contains(p);
        if (c is AxisControl a)
        {
            GetStickCircle(a, out Vector2 centre, out float radius);
            // A little slack around the ring, as a thumb rarely lands inside it exactly
            return Vector2.DistanceSquared(p, centre) <= radius * radius * 1.44f;
        }
        return false;
    }

    // The control a touch on this widget belongs to: itself, or the nearest button, slider or stick on its object or above it
    private static Component? HandlerOf(Component hit)
    {
        if (hit is Button or Slider or AxisControl) return hit;
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Button or Slider or AxisControl && list[i].Enabled) return list[i];
            }
            if (Canvas.OwnCanvas(t.SceneObject) is not null) break;
        }
        return hit;
    }

    private void Collect(List<Component> into, List<int>? starts, List<Canvas>? canvases, bool overlaysOnly = false)
    {
        into.Clear();
        starts?.Clear();
        canvases?.Clear();
        if (canvases is not null) _scopes.Clear();

        foreach (AxisControl a in _runtime.Input.Controls)
        {
            if (overlaysOnly) break;
            if (a.Visible && a.IsActiveAndEnabled && Canvas.Of(a.SceneObject) is null) into.Add(a);
        }

        // Canvases by sort order, ties in the order they were enabled
        int lastOrder = int.MinValue;
        int lastIndex = -1;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < _canvases.Count; i++)
            {
                Canvas c = _canvases[i];
                bool after = c.SortOrder > lastOrder || (c.SortOrder == lastOrder && i > lastIndex);
                if (!after) continue;
                if (next < 0 || c.SortOrder < _canvases[next].SortOrder) next = i;
            }
            if (next < 0) break;
            Canvas canvas = _canvases[next];
            lastOrder = canvas.SortOrder;
            lastIndex = next;
            if (!canvas.IsActiveAndEnabled) continue;
            if (overlaysOnly && !canvas.ReceivesInputWhileBlocked) continue;
            starts?.Add(into.Count);
            canvases?.Add(canvas);
            CollectObject(canvas.SceneObject, into, isRoot: true, canvases is null ? null : _scopes, canvases?.Count - 1 ?? -1);
        }
    }

    private static void CollectObject(SceneObject obj, List<Component> into, bool isRoot, List<ScopeSpan>? scopes = null, int canvasIndex = -1)
    {
        if (!obj.ActiveSelf) return;
        // A canvas further down is a layer of its own, drawn by its own order
        if (!isRoot && Canvas.OwnCanvas(obj) is not null) return;
        int start = into.Count;
        int scope = -1;
        IReadOnlyList<Component> list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.Enabled) continue;
            if (c is Widget || c is AxisControl { Visible: true }) into.Add(c);
            else if (c is FocusScope f && scopes is not null && scope < 0)
            {
                scope = scopes.Count;
                scopes.Add(new ScopeSpan(f, start, start, canvasIndex));
            }
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectObject(children[i].SceneObject, into, isRoot: false, scopes, canvasIndex);
        if (scope >= 0) scopes![scope] = scopes[scope] with { End = into.Count };
    }
}
