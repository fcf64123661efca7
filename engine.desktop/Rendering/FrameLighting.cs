using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>This frame's light, fog and sky in GL space, read from the scene's <see cref="SceneLighting"/> (or the defaults).</summary>
internal struct FrameLighting
{
    public Vector3 CameraPosition;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 FogColor;
    /// <summary>Where the fog starts and where it hides everything, in metres from the camera.</summary>
    public Vector2 FogRange;
    public Vector3 SkyTop;
    public Vector3 SkyHorizon;
    public Vector3 SunGlow;
    public float Stars;
    public bool DrawSky;
    public bool Shadows;
    /// <summary>Direction toward the sun in engine space (the sky shader works there).</summary>
    public Vector3 ToSunEngine;

    public static FrameLighting From(SceneLighting? s, Vector3 cameraEngine)
    {
        s ??= Defaults;
        float amb = s.AmbientIntensity;
        return new FrameLighting
        {
            CameraPosition = GlSpace.Point(cameraEngine),
            SunDirection = GlSpace.Point(s.SunDirection),
            SunColor = Rgb(s.SunColor) * s.SunIntensity,
            AmbientSky = Rgb(s.AmbientSky) * amb,
            AmbientGround = Rgb(s.AmbientGround) * amb,
            FogColor = Rgb(s.FogColor),
            FogRange = new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 0.01f)),
            SkyTop = Rgb(s.SkyTop),
            SkyHorizon = Rgb(s.SkyHorizon),
            SunGlow = Rgb(s.SunGlow),
            Stars = Math.Clamp(s.Stars, 0f, 1f),
            DrawSky = s.DrawSky,
            Shadows = s.Shadows,
            ToSunEngine = -s.SunDirection,
        };
    }

    /// <summary>The fog as the shaders take it: where it starts, and one over the distance it takes to close in.</summary>
    public readonly Vector2 FogRamp => new(FogRange.X, 1f / MathF.Max(FogRange.Y - FogRange.X, 0.001f));

    public static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    // A component that is never attached, used only for its default values
    private static readonly SceneLighting Defaults = new();
}
