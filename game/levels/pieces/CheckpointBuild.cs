using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>A built checkpoint: its kind, its gate (with the trigger box), its respawn transform and its camera marker.</summary>
public sealed record CheckpointBuild(string Class, SceneObject Gate, SceneObject Respawn, SceneObject CameraMarker);
