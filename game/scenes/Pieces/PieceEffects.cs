using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Scenes.Pieces;

/// <summary>The moving parts of pieces that the course's components switch: cannon animators and muzzle flashes.</summary>
public static class PieceEffects
{
    /// <summary>Gives a cannon its (switched-off) animator and its muzzle a flash effect.</summary>
    public static void Cannon(SceneObject cannon, SceneObject muzzle)
    {
        var animator = cannon.AddComponent<Animator>();
        animator.Enabled = false;
        muzzle.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.MuzzleFlash);
    }
}
