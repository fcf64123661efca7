using Rollaway.Engine.Media;

namespace Rollaway.Engine.UI;

/// <summary>
/// A horizontal bar with a value from 0 to 1: dragged by the player (a volume control) or set by code (a progress bar).
/// </summary>
/// <remarks>
/// Pressing anywhere on the bar moves the handle there; dragging keeps moving it, also when the pointer leaves
/// the bar, until the release. Every change of <see cref="Value"/>, by the player or by code, calls the
/// <see cref="OnValueChanged"/> methods once with the new value; setting the same value again calls nothing.
/// Not <see cref="Interactable"/>: the player cannot move it (it still blocks touches).
/// </remarks>
public sealed class Slider : Widget
{
    private List<Action<float>> _onValueChanged = new();
    private float _value;

    /// <summary>An interactable slider at 0, with a handle, that receives touches.</summary>
    public Slider() : base(receivesTouches: true) { }

    /// <summary>The value, 0..1 (clamped).</summary>
    /// <exception cref="ArgumentOutOfRangeException">When set to NaN.</exception>
    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            int count = _onValueChanged.Count;
            for (int i = 0; i < count && i < _onValueChanged.Count; i++) _onValueChanged[i](v);
        }
    }

    /// <summary>The player can drag it. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Draw the round handle (off for a progress bar). Default true.</summary>
    public bool ShowHandle { get; set; } = true;

    /// <summary>The colour of the bar's empty part; a translucent black by default.</summary>
    public Rgba TrackColor { get; set; } = new(0, 0, 0, 70);

    /// <summary>The colour of the bar up to the value; a green by default.</summary>
    public Rgba FillColor { get; set; } = new(52, 199, 89);

    /// <summary>The handle's colour; white by default.</summary>
    public Rgba HandleColor { get; set; } = new(255, 255, 255);

    /// <summary>The methods called with the new value on each change, in order.</summary>
    public IReadOnlyList<Action<float>> OnValueChanged => _onValueChanged;

    /// <summary>True while the player holds the handle.</summary>
    public bool IsDragged => Runtime.Ui.DraggedSlider == this;

    /// <summary>Sets the value (clamped) without calling the change methods (a scene's starting value).</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>Binds a method to every change of the value.</summary>
    public void AddListener(Action<float> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _onValueChanged.Add(action);
    }

    /// <summary>Unbinds a method; true when it was bound.</summary>
    public bool RemoveListener(Action<float> action) => _onValueChanged.Remove(action);

    /// <summary>The value under a pointer x position in window pixels.</summary>
    internal float ValueAt(float pointerX)
    {
        PixelRect r = ScreenRect;
        return r.Width > 0f ? Math.Clamp((pointerX - r.X) / r.Width, 0f, 1f) : _value;
    }

    private static float Clamp(float value)
    {
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be a number.");
        return Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Gives the copy its own list of bound methods (the same methods).</summary>
    protected override void OnCopied() => _onValueChanged = new List<Action<float>>(_onValueChanged);
}
