namespace Rollaway.Engine.Media;

/// <summary>
/// How a surface looks: colours, a procedural pattern, shine, glow and transparency.
/// </summary>
/// <remarks>
/// A value type: change a renderer's look with <c>renderer.Material = renderer.Material with { Color = ... }</c>.
/// Objects with equal materials and meshes are drawn in one batch.
/// </remarks>
public readonly record struct Material
{
    /// <summary>A plain material of one colour.</summary>
    public Material(Rgba color)
    {
        Color = color;
        SecondaryColor = color;
    }

    /// <summary>The main colour; its alpha is ignored unless <see cref="Transparent"/> is set.</summary>
    public Rgba Color { get; init; } = Rgba.White;

    /// <summary>The second colour of <see cref="Pattern"/>.</summary>
    public Rgba SecondaryColor { get; init; } = Rgba.White;

    /// <summary>The surface pattern in <see cref="Color"/> and <see cref="SecondaryColor"/>; plain by default.</summary>
    public Pattern Pattern { get; init; }

    /// <summary>Size of one pattern cell in metres (stripe width, check size, dot spacing); 0.25 by default.</summary>
    public float PatternScale { get; init; } = 0.25f;

    /// <summary>0 = mirror-like highlights, 1 = chalky; 0.6 by default.</summary>
    public float Roughness { get; init; } = 0.6f;

    /// <summary>Drawn at full brightness, unaffected by light and shadow (lanterns, glowing gems).</summary>
    public bool Emissive { get; init; }

    /// <summary>Blend with what is behind using the colour's alpha; drawn after the solid objects.</summary>
    public bool Transparent { get; init; }

    /// <summary>The highlight strength the renderer derives from <see cref="Roughness"/>.</summary>
    public float Glossiness => 1f - Math.Clamp(Roughness, 0f, 1f);

    /// <summary>A plain colour.</summary>
    public static Material Solid(Rgba color, float roughness = 0.6f) => new(color) { Roughness = roughness };

    /// <summary>A two-colour patterned material (ball skins).</summary>
    public static Material Patterned(Rgba color, Rgba secondary, Pattern pattern, float scale = 0.25f, float roughness = 0.35f)
        => new(color) { SecondaryColor = secondary, Pattern = pattern, PatternScale = scale, Roughness = roughness };

    /// <summary>A glowing colour.</summary>
    public static Material Glow(Rgba color) => new(color) { Emissive = true };

    /// <summary>A see-through colour with the given alpha, 0..1.</summary>
    public static Material Glass(Rgba color, float alpha) => new(color.WithAlpha(alpha)) { Transparent = true, Roughness = 0.2f };
}
