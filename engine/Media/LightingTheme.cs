using System.Numerics;

namespace Rollaway.Engine.Media;

/// <summary>
/// A named set of sky, sun, fog and sea colours that a scene can wear (<see cref="SceneLighting.Apply"/>, <see cref="WaterSurface.Apply"/>);
/// the game registers its themes at start (<see cref="Runtime.LightingThemes"/>).
/// </summary>
public sealed record LightingTheme(
    string Name,
    Vector3 SunDirection,
    Rgba SunColor,
    float SunIntensity,
    Rgba AmbientSky,
    Rgba AmbientGround,
    float AmbientIntensity,
    Rgba FogColor,
    float FogStart,
    float FogEnd,
    Rgba SkyTop,
    Rgba SkyHorizon,
    Rgba SunGlow,
    float Stars,
    Rgba WaterShallow,
    Rgba WaterDeep);
