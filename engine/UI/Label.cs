using Rollaway.Engine.Media;

namespace Rollaway.Engine.UI;

/// <summary>A line (or lines, split by '\n') of text in the game's font, aligned inside its rectangle.</summary>
/// <remarks>
/// Does not receive touches by default, so a label on a button leaves the click to the button.
/// Text wider than the rectangle is drawn smaller to fit while <see cref="ShrinkToFit"/> is on.
/// </remarks>
public sealed class Label : Widget
{
    // The text is either a string, or (after SetText) characters of the label's own that become a string only when read
    private string? _text = "";
    private char[] _chars = Array.Empty<char>();
    private int _length;

    /// <summary>An empty, centred white label that lets touches through.</summary>
    public Label() : base(receivesTouches: false) { }

    /// <summary>The text shown; null is stored as empty.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => _text = value ?? "";
    }

    /// <summary>The text shown, as characters (drawing reads it without building a string).</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the label's own characters: a text that changes every frame (a
    /// clock formatted into a stack buffer) then allocates nothing. Nothing changes when the text is the same.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 2 * _chars.Length)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

    /// <summary>Text height in reference pixels. Default 32.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>The text colour; white by default.</summary>
    public Rgba Color { get; set; } = new(255, 255, 255);

    /// <summary>Where the text sits in the rectangle; centred by default.</summary>
    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>Use the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Outline width in reference pixels for reading over the 3D picture; 0 for none.</summary>
    public float Outline { get; set; }

    /// <summary>The outline's colour; a translucent black by default.</summary>
    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 200);

    /// <summary>Draw a soft shadow a little below the text.</summary>
    public bool Shadow { get; set; }

    /// <summary>Draw the text smaller when it does not fit the rectangle's width. Default on.</summary>
    public bool ShrinkToFit { get; set; } = true;
}
