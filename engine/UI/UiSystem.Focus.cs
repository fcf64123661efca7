using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.UI;

/// <summary>The focus: which button or slider the keys and a gamepad drive, and the back key of the screen in use.</summary>
/// <remarks>
/// <para>The screen in use is the top-most shown <see cref="FocusScope"/> that nothing covers. When it changes, its
/// first widget takes the focus (or, on a screen the player comes back to, the one last focused there); a focused
/// widget that can no longer be clicked (hidden, covered, greyed) hands it to the nearest one that can.</para>
/// <para>Keys (the gamepad's in brackets): the arrows (D-pad) move the focus to the nearest widget that way, Tab and
/// Shift+Tab walk the scope's order; on a slider Left and Right move its value instead. Enter or Space (A) press the
/// focused button (at once, also when the ring was hidden: Enter on a fresh screen presses its first button). A
/// direction held on (arrow or D-pad; the window reads a gamepad's leaning stick as its D-pad) moves the focus again
/// after <see cref="RepeatDelay"/>, then every <see cref="RepeatInterval"/>. Escape (B) presses the scope's back button or runs its back action. A key the focus acted on is
/// consumed (<see cref="InputState.Consume"/>), so the game's own handlers of the key see nothing that frame; the
/// back key on a scope that declares no back is left to the game. The first move or press after the pointer was used
/// only shows the focus ring; moving or pressing the pointer hides it again.</para>
/// </remarks>
public sealed partial class UiSystem
{
    /// <summary>How far Left and Right move a focused slider.</summary>
    public const float SliderStep = 0.05f;

    /// <summary>Seconds a held direction (arrow or D-pad) waits before the focus moves again on its own.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between the moves of a direction held past <see cref="RepeatDelay"/>.</summary>
    public const float RepeatInterval = 0.12f;

    // Up, down, left, right on the screen
    private static readonly Vector2[] s_directions = { new(0, -1), new(0, 1), new(-1, 0), new(1, 0) };
    private const int NoDirection = -1;

    private int _heldDirection = NoDirection;
    private float _repeatWait;

    private readonly List<ScopeSpan> _scopes = new();
    private readonly List<Widget> _focusables = new();
    private FocusScope? _scope;
    private Vector2 _lastPointer;
    private Vector2 _focusAt;

    /// <summary>The button or slider that has the focus, or null.</summary>
    public Widget? FocusedWidget { get; private set; }

    /// <summary>The focus ring is drawn: keys or a gamepad drive the menus, not the pointer.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The screen in use for keys and the gamepad, or null.</summary>
    public FocusScope? ActiveScope => _scope;

    /// <summary>A widget waits for a key to bind: the focus leaves every key to it until this is cleared.</summary>
    public bool KeysCaptured { get; set; }

    /// <summary>Gives the focus to a widget of the screen in use (null clears it); false when it cannot take it.</summary>
    public bool Focus(Widget? widget)
    {
        if (widget is null)
        {
            FocusedWidget = null;
            return true;
        }
        if (_scope is null || !CanFocus(widget, ScopeIndex(_scope))) return false;
        FocusedWidget = widget;
        return true;
    }

    private void ProcessFocus(InputState input)
    {
        if (input.PointerPressed || Vector2.DistanceSquared(input.PointerPosition, _lastPointer) > 4f) FocusVisible = false;
        _lastPointer = input.PointerPosition;

        if (KeysCaptured) return;
        int top = TopScope();
        FocusScope? scope = top >= 0 ? _scopes[top].Scope : null;
        if (scope != _scope)
        {
            // A screen the player comes back to has the focus where it was left
            if (_scope is not null) _scope.LastFocus = FocusedWidget;
            _scope = scope;
            FocusedWidget = scope?.LastFocus;
            // A direction still held from the last screen (the ball steered into the boat) moves nothing here
            // until it is let go or turned
            _heldDirection = HeldDirection(input);
            _repeatWait = float.PositiveInfinity;
            if (FocusedWidget is not null && !CanFocus(FocusedWidget, top)) FocusedWidget = null;
        }
        if (scope is null)
        {
            FocusedWidget = null;
            return;
        }
        if (FocusedWidget is null) FocusedWidget = FirstFocus(top);
        else if (!CanFocus(FocusedWidget, top)) FocusedWidget = Nearest(top, _focusAt) ?? FirstFocus(top);
        if (FocusedWidget is not null) _focusAt = FocusedWidget.ScreenRect.Centre;

        if (Pressed(input, Key.Escape, Key.PadB) && TryBack(scope, top))
        {
            input.Consume(Key.Escape);
            input.Consume(Key.PadB);
        }
        if (!scope.Navigable) return;

        bool shift = input.IsHeldRaw(Key.LeftShift) || input.IsHeldRaw(Key.RightShift);
        if (Take(input, Key.Tab)) Walk(top, shift ? -1 : 1);
        int pressed = NoDirection;
        for (int d = 0; d < s_directions.Length; d++)
        {
            if (!Take(input, DirectionKeys[d * 2], DirectionKeys[d * 2 + 1])) continue;
            Move(top, s_directions[d]);
            pressed = d;
        }
        RepeatHeld(input, top, pressed);
        if (Take(input, Key.Enter, Key.Space) | Take(input, Key.PadA))
        {
            FocusVisible = true;
            if (FocusedWidget is Button { Interactable: true } b) b.InvokeClick();
        }
    }

    // The arrow and the D-pad button of each direction
    private static readonly Key[] DirectionKeys = { Key.Up, Key.PadUp, Key.Down, Key.PadDown, Key.Left, Key.PadLeft, Key.Right, Key.PadRight };

    // A direction held on moves the focus again after a delay, then at a steady pace
    private void RepeatHeld(InputState input, int top, int pressed)
    {
        int held = HeldDirection(input);
        if (pressed != NoDirection)
        {
            _heldDirection = pressed;
            _repeatWait = RepeatDelay;
            return;
        }
        if (held != _heldDirection)
        {
            // Held without a press here (it went down while the keys were another's): it waits out the delay
            _heldDirection = held;
            _repeatWait = RepeatDelay;
            return;
        }
        if (held == NoDirection) return;
        _repeatWait -= _runtime.Clock.UnscaledDeltaTime;
        if (_repeatWait > 0f) return;
        _repeatWait += RepeatInterval;
        if (_repeatWait <= 0f) _repeatWait = RepeatInterval;
        Move(top, s_directions[held]);
    }

    // The arrow or D-pad button held down
    private static int HeldDirection(InputState input)
    {
        for (int d = 0; d < s_directions.Length; d++)
        {
            if (input.IsHeldRaw(DirectionKeys[d * 2]) || input.IsHeldRaw(DirectionKeys[d * 2 + 1])) return d;
        }
        return NoDirection;
    }

    private static bool Pressed(InputState input, Key a, Key b) => input.WasPressedRaw(a) || input.WasPressedRaw(b);

    // A press of either key, taken from the game
    private static bool Take(InputState input, Key a, Key b = Key.None)
    {
        bool pressed = input.WasPressedRaw(a) || (b != Key.None && input.WasPressedRaw(b));
        if (!pressed) return false;
        input.Consume(a);
        if (b != Key.None) input.Consume(b);
        return true;
    }

    private bool TryBack(FocusScope scope, int top)
    {
        if (scope.BackButton is { } back)
        {
            if (!CanFocus(back, top)) return false;
            back.InvokeClick();
            return true;
        }
        if (scope.Back is null) return false;
        scope.Back();
        return true;
    }

    // The first key after the pointer only shows where the focus is
    private bool ShowFirst()
    {
        if (FocusVisible && FocusedWidget is not null) return false;
        FocusVisible = true;
        return true;
    }

    private void Move(int top, Vector2 direction)
    {
        if (ShowFirst()) return;
        Widget from = FocusedWidget!;
        if (from is Slider { Interactable: true } slider && direction.Y == 0f)
        {
            slider.Value += direction.X * SliderStep;
            return;
        }
        Vector2 c = from.ScreenRect.Centre;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (Widget w in Focusables(top))
        {
            if (w == from) continue;
            Vector2 d = w.ScreenRect.Centre - c;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        if (best is not null) FocusedWidget = best;
    }

    private void Walk(int top, int step)
    {
        if (ShowFirst()) return;
        List<Widget> list = Focusables(top);
        if (list.Count == 0) return;
        int at = list.IndexOf(FocusedWidget!);
        at = at < 0 ? 0 : (at + step + list.Count) % list.Count;
        FocusedWidget = list[at];
    }

    // A focused button that goes (a bought ball's buy button) hands the focus to what took its place
    private Widget? Nearest(int top, Vector2 at)
    {
        Widget? best = null;
        float bestDistance = float.MaxValue;
        foreach (Widget w in Focusables(top))
        {
            float d = Vector2.DistanceSquared(w.ScreenRect.Centre, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }
        return best;
    }

    private Widget? FirstFocus(int top)
    {
        FocusScope scope = _scopes[top].Scope;
        if (scope.FirstFocus is { } first && CanFocus(first, top)) return first;
        List<Widget> list = Focusables(top);
        return list.Count > 0 ? list[0] : null;
    }

    // The scope's widgets that can take the focus now, in its order
    private List<Widget> Focusables(int top)
    {
        _focusables.Clear();
        ScopeSpan span = _scopes[top];
        if (span.Scope.Order is { } order)
        {
            foreach (Widget w in order)
            {
                if (CanFocus(w, top)) _focusables.Add(w);
            }
            return _focusables;
        }
        for (int i = span.Start; i < span.End; i++)
        {
            if (_order[i] is Widget w && CanFocus(w, top)) _focusables.Add(w);
        }
        _focusables.Sort(s_readingOrder);
        return _focusables;
    }

    private static readonly Comparison<Widget> s_readingOrder = ReadingOrder;

    private static int ReadingOrder(Widget a, Widget b)
    {
        PixelRect ra = a.ScreenRect, rb = b.ScreenRect;
        float dy = ra.Centre.Y - rb.Centre.Y;
        if (MathF.Abs(dy) > MathF.Min(ra.Height, rb.Height) / 2f) return dy < 0f ? -1 : 1;
        return ra.Centre.X.CompareTo(rb.Centre.X);
    }

    // A button or slider of the scope that a click at its middle would reach
    private bool CanFocus(Widget w, int top)
    {
        if (top < 0 || !w.IsShown) return false;
        if (w is Button { Interactable: false } or Slider { Interactable: false }) return false;
        if (w is not (Button or Slider)) return false;
        ScopeSpan span = _scopes[top];
        int i = HitIndex(w.ScreenRect.Centre, out _);
        if (i < span.Start || i >= span.End) return false;
        Component? handler = HandlerOf(_order[i]);
        return handler == w;
    }

    // The top-most scope whose middle nothing drawn after it covers
    private int TopScope()
    {
        for (int s = _scopes.Count - 1; s >= 0; s--)
        {
            ScopeSpan span = _scopes[s];
            if (!span.Scope.IsActiveAndEnabled) continue;
            Vector2 middle = span.Scope.SceneObject.GetComponent<UiRect>() is { } rect ? rect.ScreenRect.Centre : _runtime.Input.ScreenSize / 2f;
            int i = HitIndex(middle, out int blocking);
            if (i >= span.End) continue;
            if (i < 0 && blocking > span.Canvas) continue;
            return s;
        }
        return -1;
    }

    private int ScopeIndex(FocusScope scope)
    {
        for (int s = 0; s < _scopes.Count; s++)
        {
            if (_scopes[s].Scope == scope) return s;
        }
        return -1;
    }
}

/// <summary>A scope and the run of the drawing order its object's widgets fill, on the canvas with the given index.</summary>
internal readonly record struct ScopeSpan(FocusScope Scope, int Start, int End, int Canvas);
