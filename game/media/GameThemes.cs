using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Game.Media;

/// <summary>The game's lighting themes; a level file names one as its "preset".</summary>
public static class GameThemes
{
    /// <summary>Bright morning over a turquoise sea (the default look).</summary>
    public static readonly LightingTheme TropicalMorning = new LightingTheme("TropicalMorning",
        new Vector3(-0.45f, -0.8f, 0.35f), Rgba.Hex("#fff4dc"), 1f, Rgba.Hex("#a8d4f5"), Rgba.Hex("#5d8a9e"), 0.55f,
        Rgba.Hex("#cfe9f7"), 35f, 260f, Rgba.Hex("#3f9be8"), Rgba.Hex("#cfe9f7"), Rgba.Hex("#fff1c4"), 0f,
        Rgba.Hex("#36d6e0"), Rgba.Hex("#0a74c0"));

    /// <summary>Low warm sun, pink and orange sky, violet sea.</summary>
    public static readonly LightingTheme Sunset = new LightingTheme("Sunset",
        new Vector3(0.75f, -0.32f, 0.55f), Rgba.Hex("#ffc58a"), 1.05f, Rgba.Hex("#d6a2c8"), Rgba.Hex("#6d4a7a"), 0.6f,
        Rgba.Hex("#f7b58c"), 30f, 230f, Rgba.Hex("#5a4fb0"), Rgba.Hex("#ffb07a"), Rgba.Hex("#ffd6a0"), 0f,
        Rgba.Hex("#6aa9e0"), Rgba.Hex("#34408f"));

    /// <summary>Grey-green storm light, dense fog, dark sea.</summary>
    public static readonly LightingTheme StormySea = new LightingTheme("StormySea",
        new Vector3(-0.2f, -0.9f, 0.3f), Rgba.Hex("#dfe6ea"), 0.75f, Rgba.Hex("#9fb2bd"), Rgba.Hex("#47606a"), 0.75f,
        Rgba.Hex("#8fa3ad"), 18f, 150f, Rgba.Hex("#4c5f6d"), Rgba.Hex("#9fb1ba"), Rgba.Hex("#d0dade"), 0f,
        Rgba.Hex("#4f8f8a"), Rgba.Hex("#1d3f52"));

    /// <summary>Moonlit night with stars; emissive lanterns shine.</summary>
    public static readonly LightingTheme Night = new LightingTheme("Night",
        new Vector3(0.3f, -0.75f, 0.6f), Rgba.Hex("#aebff5"), 0.6f, Rgba.Hex("#4a5d9a"), Rgba.Hex("#1d2a4a"), 0.7f,
        Rgba.Hex("#1f2c55"), 25f, 200f, Rgba.Hex("#070d26"), Rgba.Hex("#2a3d73"), Rgba.Hex("#c9d6ff"), 1f,
        Rgba.Hex("#2b6f9a"), Rgba.Hex("#081c3d"));

    /// <summary>Every theme, in a fixed order.</summary>
    public static IReadOnlyList<LightingTheme> All { get; } = new[] { TropicalMorning, Sunset, StormySea, Night };

    /// <summary>The themes by name, for checking level files before any runtime exists.</summary>
    public static NamedBank<LightingTheme> Catalogue { get; } = NewCatalogue();

    private static NamedBank<LightingTheme> NewCatalogue()
    {
        var bank = new NamedBank<LightingTheme>("lighting theme", static t => t.Name);
        bank.RegisterAll(All);
        return bank;
    }
}
