using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Game.Levels;

/// <summary>How a level looks: a lighting preset (sky, sun, fog, sea) with optional changes, and the course's colours.</summary>
public sealed record LevelTheme
{
    /// <summary>The lighting preset, one of the game's themes: "TropicalMorning", "Sunset", "StormySea" or "Night".</summary>
    public required string Preset { get; init; }

    public Rgba? SkyTop { get; init; }

    public Rgba? SkyHorizon { get; init; }

    /// <summary>Fog colour; match it to the sky's horizon.</summary>
    public Rgba? Fog { get; init; }

    public float? FogNear { get; init; }

    public float? FogFar { get; init; }

    /// <summary>Direction the sunlight travels (pointing down).</summary>
    public Vector3? SunDirection { get; init; }

    public Rgba? Sun { get; init; }

    public Rgba? WaterShallow { get; init; }

    public Rgba? WaterDeep { get; init; }

    /// <summary>Colour of path surfaces (platforms, ramps).</summary>
    public required Rgba Path { get; init; }

    /// <summary>Second colour of path patterns; a shade of the path colour when absent.</summary>
    public Rgba? PathAlt { get; init; }

    /// <summary>Colour of edges and walls.</summary>
    public required Rgba Edge { get; init; }

    /// <summary>The preset, as registered in <paramref name="themes"/>, with this theme's changes applied.</summary>
    /// <exception cref="KeyNotFoundException">When no theme there has the preset's name; the message names it.</exception>
    public LightingTheme Lighting(NamedBank<LightingTheme> themes)
    {
        LightingTheme preset = themes.Get(Preset);
        return preset with
        {
            SkyTop = SkyTop ?? preset.SkyTop,
            SkyHorizon = SkyHorizon ?? preset.SkyHorizon,
            FogColor = Fog ?? preset.FogColor,
            FogStart = FogNear ?? preset.FogStart,
            FogEnd = FogFar ?? preset.FogEnd,
            SunDirection = SunDirection ?? preset.SunDirection,
            SunColor = Sun ?? preset.SunColor,
            WaterShallow = WaterShallow ?? preset.WaterShallow,
            WaterDeep = WaterDeep ?? preset.WaterDeep,
        };
    }
}
