using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;

namespace Rollaway.Game.Obstacles;

/// <summary>The firing cycle every cannon shares: 1.5 s of real time, then the same cycle again.</summary>
/// <remarks>
/// The animator is switched on, 0.1 s later the muzzle effect (with its child systems) starts, 0.4 s after that it
/// stops emitting, and after a 1.0 s rest the animator is switched off and the next cycle starts at once on the same
/// component. All waits are real time, so pausing and slow motion leave the cannons alone. The cycle ends only when
/// its component's object is deactivated or destroyed.
/// </remarks>
internal static class Volley
{
    public const float EffectDelay = 0.1f;
    public const float EffectLength = 0.4f;
    public const float Rest = 1.0f;

    /// <summary>One firing cycle of <paramref name="cannon"/> with <paramref name="effect"/>; <paramref name="again"/> makes the next one.</summary>
    public static IEnumerator<Wait> Cycle(Component owner, Animator cannon, ParticleSystem effect, Func<IEnumerator<Wait>> again)
    {
        cannon.Enabled = true;
        yield return Wait.RealSeconds(EffectDelay);
        effect.Play(withChildren: true);
        yield return Wait.RealSeconds(EffectLength);
        effect.Stop(withChildren: true);
        yield return Wait.RealSeconds(Rest);
        cannon.Enabled = false;
        owner.StartRoutine(again());
    }
}
