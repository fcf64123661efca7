using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Media;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>The moving parts of pieces that the course's components switch: cannon animators and muzzle flashes.</summary>
public static class PieceEffects
{
    /// <summary>Gives a cannon its (switched-off) animator and its muzzle a flash effect with a smoke puff and sparks as children.</summary>
    /// <remarks>The effects run in real time, like the volleys that start and stop them.</remarks>
    public static void Cannon(SceneObject cannon, SceneObject muzzle)
    {
        var animator = cannon.AddComponent<Animator>();
        animator.Enabled = false;
        var flash = muzzle.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.MuzzleFlash);
        flash.UseUnscaledTime = true;
        var smoke = cannon.Runtime.CreateObject("Smoke", muzzle);
        var smokeFx = smoke.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Smoke);
        smokeFx.UseUnscaledTime = true;
        smokeFx.StartSize = 0.6f;
        smokeFx.MinSpeed = 1.2f;
        smokeFx.MaxSpeed = 2.6f;
        var sparks = cannon.Runtime.CreateObject("Sparks", muzzle);
        var sparkFx = sparks.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Sparkle);
        sparkFx.UseUnscaledTime = true;
        sparkFx.RatePerSecond = 60f;
        sparkFx.Radius = 0.35f;
        sparkFx.Colors = new[] { Rgba.Hex("#ffd166"), Rgba.Hex("#ff9f1c") };
    }
}
