namespace Rollaway.Game.Levels;

/// <summary>How a surface of a level is painted with its two colours.</summary>
public enum SurfacePattern
{
    Plain,
    Stripes,
    Checks,
    Dots,
    TwoTone,
}
