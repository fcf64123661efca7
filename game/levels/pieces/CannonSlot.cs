using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>A built cannon: which battery owns it ("ball" or "fireEnabler"), its slot (1-based) and its objects.</summary>
/// <param name="Owner">"ball" for the ball's trigger handler (slots 1-7), "fireEnabler" for a fire enabler (slots 1-4).</param>
/// <param name="Slot">1 for the first animator and muzzle effect of the owner, 2 for the second, ...</param>
/// <param name="Cannon">The cannon object, carrying its animator.</param>
/// <param name="Muzzle">The muzzle effect object, carrying its particle system.</param>
/// <param name="Zone">The battery's cannon zone.</param>
public sealed record CannonSlot(string Owner, int Slot, SceneObject Cannon, SceneObject Muzzle, SceneObject Zone);
