using Rollaway.Engine.Media;
using Rollaway.Engine.Timing;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;

namespace Rollaway.Game.LevelRun;

public sealed partial class Triggers
{
    /// <summary>Cannon animators: 1-3 fire from a "CannonEnabler" zone, 4-7 from a "Cannon Enabler 1" zone.</summary>
    public Animator anim = null!;
    public Animator anim2 = null!;
    public Animator anim3 = null!;
    public Animator anim4 = null!;
    public Animator anim5 = null!;
    public Animator anim6 = null!;
    public Animator anim7 = null!;

    /// <summary>Muzzle effects of the same cannons.</summary>
    public ParticleSystem cannonfire = null!;
    public ParticleSystem cannonfire2 = null!;
    public ParticleSystem cannonfire3 = null!;
    public ParticleSystem cannonfire4 = null!;
    public ParticleSystem cannonfire5 = null!;
    public ParticleSystem cannonfire6 = null!;
    public ParticleSystem cannonfire7 = null!;

    partial void EnteredCannonZone(string tag)
    {
        // Every entry starts a further set of volleys; they end when the ball's object is switched off
        if (tag == Tags.CannonEnabler)
        {
            StartRoutine(cannonFire());
            StartRoutine(cannonFire1());
            StartRoutine(cannonFire2());
        }
        if (tag == Tags.CannonEnabler1)
        {
            StartRoutine(cannonFire3());
            StartRoutine(cannonFire4());
            StartRoutine(cannonFire5());
            StartRoutine(cannonFire6());
        }
    }

    private IEnumerator<Wait> cannonFire() => Volley.Cycle(anim, cannonfire);

    private IEnumerator<Wait> cannonFire1() => Volley.Cycle(anim2, cannonfire2);

    private IEnumerator<Wait> cannonFire2() => Volley.Cycle(anim3, cannonfire3);

    private IEnumerator<Wait> cannonFire3() => Volley.Cycle(anim4, cannonfire4);

    private IEnumerator<Wait> cannonFire4() => Volley.Cycle(anim5, cannonfire5);

    private IEnumerator<Wait> cannonFire5() => Volley.Cycle(anim6, cannonfire6);

    private IEnumerator<Wait> cannonFire6() => Volley.Cycle(anim7, cannonfire7);
}
