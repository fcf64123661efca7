using Rollaway.Engine.Media;

namespace Rollaway.Engine.UI;

/// <summary>
/// A rounded, coloured button that calls its bound methods when it is clicked.
/// </summary>
/// <remarks>
/// A click is a press and a release on the same button while it is the top-most widget under the pointer; the
/// bound methods run in the order they were added, in the frame of the release, before the game's per-frame work.
/// Its <see cref="ClickSound"/> plays first; a button without one is silent. A button that is not
/// <see cref="Interactable"/> is drawn greyed and ignores clicks, but still keeps them from what lies beneath.
/// Its text is a <see cref="Label"/> on a child object (see <see cref="AddLabel"/>).
/// </remarks>
public sealed class Button : Widget
{
    private List<Action> _onClick = new();

    /// <summary>A button that receives touches, interactable, with no bound methods and no click sound.</summary>
    public Button() : base(receivesTouches: true) { }

    /// <summary>Clicks reach the bound methods only while this is true. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The colour at rest; an orange by default (see <see cref="UseColor"/>).</summary>
    public Rgba NormalColor { get; set; } = new(255, 159, 28);

    /// <summary>The colour while the pointer is over the button.</summary>
    public Rgba HoverColor { get; set; } = new(255, 182, 77);

    /// <summary>The colour while the button is held down with the pointer on it.</summary>
    public Rgba PressedColor { get; set; } = new(224, 128, 10);

    /// <summary>The colour while not <see cref="Interactable"/>; a grey by default.</summary>
    public Rgba DisabledColor { get; set; } = new(168, 172, 180);

    /// <summary>Corner radius in reference pixels (clamped to half the shorter side when drawn). Default 22.</summary>
    public float CornerRadius { get; set; } = 22f;

    /// <summary>The sound played on each click, before the bound methods; null (the default) for a silent button.</summary>
    /// <remarks>It plays as <see cref="AudioSource.Play"/> does, so a source that is switched off or on an inactive object stays silent.</remarks>
    public AudioSource? ClickSound { get; set; }

    /// <summary>The methods called on each click, in order.</summary>
    public IReadOnlyList<Action> OnClick => _onClick;

    /// <summary>The look for this frame: disabled, pressed (held down with the pointer on it), hovered or normal.</summary>
    public ButtonLook Look
    {
        get
        {
            if (!Interactable) return ButtonLook.Disabled;
            UiSystem ui = Runtime.Ui;
            if (ui.HoveredButton == this) return ui.PressedButton == this ? ButtonLook.Pressed : ButtonLook.Hovered;
            return ButtonLook.Normal;
        }
    }

    /// <summary>The colour of the current look.</summary>
    public Rgba CurrentColor => Look switch
    {
        ButtonLook.Disabled => DisabledColor,
        ButtonLook.Pressed => PressedColor,
        ButtonLook.Hovered => HoverColor,
        _ => NormalColor,
    };

    /// <summary>The label on this object or below it, or null.</summary>
    public Label? Label => SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Binds a method to the click.</summary>
    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _onClick.Add(action);
    }

    /// <summary>Unbinds a method; true when it was bound.</summary>
    public bool RemoveListener(Action action) => _onClick.Remove(action);

    /// <summary>Unbinds every method.</summary>
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>
    /// Sets the normal colour and derives a hover and a darker pressed colour from it. Under the pointer a light fill
    /// (which carries dark text) lightens and a mid or deep one (which carries white text) deepens a little, so the
    /// label reads at least as well as it does at rest.
    /// </summary>
    public Button UseColor(Rgba normal)
    {
        NormalColor = normal;
        HoverColor = normal.Luminance > 0.45f
            ? Rgba.Lerp(normal, new Rgba(255, 255, 255, normal.A), 0.18f)
            : Rgba.Lerp(normal, new Rgba(0, 0, 0, normal.A), 0.1f);
        PressedColor = Rgba.Lerp(normal, new Rgba(0, 0, 0, normal.A), 0.15f);
        return this;
    }

    /// <summary>Adds a child object "Text" with a stretched rectangle and a bold white label.</summary>
    public Label AddLabel(string text, float fontSize = 36f)
    {
        var child = Runtime.CreateObject("Text", SceneObject);
        child.AddComponent<UiRect>().Stretch(12f);
        var label = child.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Shadow = true;
        return label;
    }

    /// <summary>Presses the button from code (a key, a shortcut): its click sound, then every method bound now, in order.</summary>
    /// <remarks>Works whether or not the button is shown or interactable; callers check that.</remarks>
    public void Press()
    {
        ClickSound?.Play();
        foreach (Action bound in _onClick.ToArray()) bound();
    }

    internal void InvokeClick()
    {
        ClickSound?.Play();
        // A bound method may change the list; the ones bound at the click all run
        int count = _onClick.Count;
        for (int i = 0; i < count && i < _onClick.Count; i++) _onClick[i]();
    }

    /// <summary>Gives the copy its own list of bound methods (the same methods).</summary>
    protected override void OnCopied() => _onClick = new List<Action>(_onClick);
}
