using Rollaway.Engine.Media;

namespace Rollaway.Engine.UI;

/// <summary>A line (or lines, split by '\n') of text in the game's font, aligned inside its rectangle.</summary>
/// <remarks>
/// Does not receive touches by default, so a label on a button leaves the click to the button.
/// Text wider than the rectangle is drawn smaller to fit while <see cref="ShrinkToFit"/> is on.
/// </remarks>
public sealed class Label : Widget
{
    private string _text = "";

    /// <summary>An empty, centred white label that lets touches through.</summary>
    public Label() : base(receivesTouches: false) { }

    /// <summary>The text shown; null is stored as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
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
