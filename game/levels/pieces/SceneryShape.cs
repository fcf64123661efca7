namespace Rollaway.Game.Levels.Pieces;

/// <summary>The kinds of scenery a level can place around its course.</summary>
public enum SceneryShape
{
    Rock,
    Palm,
    Buoy,
    Lighthouse,
    Island,
    Box,
    Sphere,
    Cylinder,
}
