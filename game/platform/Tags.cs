/*
 * Holds tag strings as compile-time constants, which can serve as case labels, and the platform
 * tags as an array whose order carries meaning: inserting or moving an entry shifts the group
 * index of those after it.
 */
namespace Rollaway.Game.Platform;

/// <summary>The tags the course's handlers branch on.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Diamond = "Diamond";
    public const string Boat = "Boat";
    public const string Water = "Water";
    public const string Blade = "Blade";
    public const string Hit = "Hit";
    public const string CannonEnabler = "CannonEnabler";
    /// <summary>
    /// Unlike its neighbours, this value contains spaces and differs from the constant's name, so
    /// an ordinal comparison with "CannonEnabler1" fails.
    /// </summary>
    public const string CannonEnabler1 = "Cannon Enabler 1";
    public const string BladeDisabler = "BladeDisabler";
    public const string Finish = "Finish";
    public const string MoveBack = "MoveBack";
    public const string MoveForward = "MoveForward";
    public const string BGMLoop = "BGMLoop";
    public const string MainCamera = "MainCamera";

    /// <summary>The moving-platform tags; entry i selects platform group i of the level controller's list.</summary>
    public static readonly string[] MovingPlatforms =
    {
        "MovingProp", "MovingPropL3", "MovingPropL4", "MovingPropL5", "MovingPropL6", "MovingPropL7",
        "MovingPropL7_2", "MovingPropL9_1", "MovingPropL9_2", "MovingPropL13", "MovingPropL14", "MovingPropL15",
    };
}
