using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>
/// The objects of one built level that the scene hands to other components: start points, platform groups,
/// cannons, checkpoints, the boat.
/// </summary>
public sealed class LevelBuild
{
    internal LevelBuild(SceneObject root) => Root = root;

    /// <summary>The level object (an entry of the level controller's list).</summary>
    public SceneObject Root { get; }

    /// <summary>True once the level's pieces are built under <see cref="Root"/>; until then the level holds only its start markers.</summary>
    public bool IsBuilt { get; internal set; }

    /// <summary>Marker at the ball's start point and orientation.</summary>
    public SceneObject BallStart { get; internal set; } = null!;

    /// <summary>Marker at the camera's start point (and the camera respawn point of the level).</summary>
    public SceneObject CameraStart { get; internal set; } = null!;

    /// <summary>Marker whose orientation is the touch-drag camera's start direction.</summary>
    public SceneObject FreeLookStart { get; internal set; } = null!;

    /// <summary>The riding platform groups by their moving-platform tag.</summary>
    public Dictionary<string, SceneObject> PlatformGroups { get; } = new();

    /// <summary>The cannons in file order; each knows its battery's owner and its slot.</summary>
    public List<CannonSlot> Cannons { get; } = new();

    /// <summary>The checkpoint objects in file order.</summary>
    public List<CheckpointBuild> Checkpoints { get; } = new();

    /// <summary>The drums in file order.</summary>
    public List<SceneObject> Drums { get; } = new();

    /// <summary>The boat (its volume is the finish).</summary>
    public SceneObject? Boat { get; internal set; }

    /// <summary>Number of diamonds on the course.</summary>
    public int DiamondCount { get; internal set; }
}
