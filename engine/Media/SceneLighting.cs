using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// The look of a scene: the sun, ambient light, fog and the sky gradient. Scene builders set one per level theme.
/// </summary>
/// <remarks>
/// The window uses the first enabled one on an active object; without one it uses the defaults, a bright
/// tropical morning. Fog blends toward <see cref="FogColor"/>, which should match the sky's horizon.
/// </remarks>
public sealed class SceneLighting : Component
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));

    /// <summary>The direction the sunlight travels (pointing down from the sun), normalised when set.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : _sunDirection;
    }

    /// <summary>Colour of the sunlight; a warm white by default.</summary>
    public Rgba SunColor { get; set; } = Rgba.Hex("#fff4dc");

    /// <summary>Strength of the sunlight, 1 by default.</summary>
    public float SunIntensity { get; set; } = 1f;

    /// <summary>Light from the sky on upward-facing surfaces.</summary>
    public Rgba AmbientSky { get; set; } = Rgba.Hex("#a8d4f5");

    /// <summary>Light bounced from the sea on downward-facing surfaces.</summary>
    public Rgba AmbientGround { get; set; } = Rgba.Hex("#5d8a9e");

    /// <summary>Strength of the ambient light, 0.55 by default.</summary>
    public float AmbientIntensity { get; set; } = 0.55f;

    /// <summary>The colour distant things fade into; a pale sky blue by default.</summary>
    public Rgba FogColor { get; set; } = Rgba.Hex("#cfe9f7");

    /// <summary>Distance in metres where fog starts; 35 by default.</summary>
    public float FogStart { get; set; } = 35f;

    /// <summary>Distance in metres where everything has become fog; 260 by default.</summary>
    public float FogEnd { get; set; } = 260f;

    /// <summary>The sun casts shadows of the solid scene (a shadow map); on by default. The soft round shadows of
    /// <see cref="MeshRenderer.CastShadow"/> are drawn either way.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Draw the sky gradient behind everything (otherwise the camera's clear colour).</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>Colour of the sky gradient straight up.</summary>
    public Rgba SkyTop { get; set; } = Rgba.Hex("#3f9be8");

    /// <summary>Colour of the sky gradient at the horizon (the fog colour by default).</summary>
    public Rgba SkyHorizon { get; set; } = Rgba.Hex("#cfe9f7");

    /// <summary>Colour of the glow around the sun in the sky.</summary>
    public Rgba SunGlow { get; set; } = Rgba.Hex("#fff1c4");

    /// <summary>Strength of the drawn stars, 0 (day) to 1 (night).</summary>
    public float Stars { get; set; }

    /// <summary>Fills every setting from a theme.</summary>
    public SceneLighting Apply(LightingTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        SunDirection = theme.SunDirection;
        SunColor = theme.SunColor;
        SunIntensity = theme.SunIntensity;
        AmbientSky = theme.AmbientSky;
        AmbientGround = theme.AmbientGround;
        AmbientIntensity = theme.AmbientIntensity;
        FogColor = theme.FogColor;
        FogStart = theme.FogStart;
        FogEnd = theme.FogEnd;
        SkyTop = theme.SkyTop;
        SkyHorizon = theme.SkyHorizon;
        SunGlow = theme.SunGlow;
        Stars = theme.Stars;
        return this;
    }
}
