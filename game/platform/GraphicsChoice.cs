using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Platform;

/// <summary>
/// The settings popup's Graphics row: one button per setting (Auto, Low, Medium, High); the setting in force cannot be
/// pressed again and shows in the bright colour. A press stores the setting and the window follows from the next frame.
/// </summary>
public sealed class GraphicsChoice : Component
{
    /// <summary>The settings, in the order of <see cref="Buttons"/>.</summary>
    public static readonly GraphicsQuality[] Settings = { GraphicsQuality.Auto, GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High };

    /// <summary>One button per entry of <see cref="Settings"/>.</summary>
    public Button[] Buttons = Array.Empty<Button>();

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < Buttons.Length && i < Settings.Length; i++)
        {
            GraphicsQuality q = Settings[i];
            Buttons[i].AddListener(() => Choose(q));
        }
        Mark(Runtime.Graphics.Requested);
    }

    /// <summary>Stores <paramref name="quality"/> and marks its button.</summary>
    public void Choose(GraphicsQuality quality)
    {
        GraphicsPreference.Choose(Runtime, quality);
        Mark(quality);
    }

    private void Mark(GraphicsQuality quality)
    {
        for (int i = 0; i < Buttons.Length && i < Settings.Length; i++) Buttons[i].Interactable = Settings[i] != quality;
    }
}
