using Rollaway.Engine.Media;
using Rollaway.Engine.Timing;

namespace Rollaway.Game.Obstacles;

/// <summary>The firing cycle every cannon shares: 1.5 s of real time, then the same cycle again.</summary>
/// <remarks>
/// The animator is switched on, 0.1 s later the muzzle effect (with its child systems) starts, 0.4 s after that it
/// stops emitting, and after a 1.0 s rest the animator is switched off and the next cycle starts at once in the same
/// routine. All waits are real time, so pausing and slow motion leave the cannons alone. The cycles end only when
/// their component's object is deactivated or destroyed.
/// </remarks>
internal static class Volley
{
    public const float EffectDelay = 0.1f;
    public const float EffectLength = 0.4f;
    public const float Rest = 1.0f;

    /// <summary>Endless firing cycles of <paramref name="cannon"/> with <paramref name="effect"/>.</summary>
    /// <remarks>One routine loops rather than starting a fresh one per cycle, so a firing battery makes no garbage.</remarks>
    public static IEnumerator<Wait> Cycle(Animator cannon, ParticleSystem effect)
    {
        while (true)
        {
            cannon.Enabled = true;
            yield return Wait.RealSeconds(EffectDelay);
            effect.Play(withChildren: true);
            yield return Wait.RealSeconds(EffectLength);
            effect.Stop(withChildren: true);
            yield return Wait.RealSeconds(Rest);
            cannon.Enabled = false;
        }
    }
}
