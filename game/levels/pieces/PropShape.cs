namespace Rollaway.Game.Levels.Pieces;

/// <summary>The shapes a "prop" can take; its size is the shape's whole extent (width, height, depth).</summary>
public enum PropShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Wedge,
    BoatHull,
    Diamond,
}
