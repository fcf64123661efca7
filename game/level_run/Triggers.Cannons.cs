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

    private readonly VolleyStock _volleys = new();

    protected override void OnCreated()
    {
        // The cannons are wired when the scene is built: set aside their volleys' steps and routines now, not in play
        int cannons = 0;
        foreach (Animator? a in new[] { anim, anim2, anim3, anim4, anim5, anim6, anim7 })
        {
            if (a is not null) cannons++;
        }
        _volleys.Reserve(cannons * Volley.EntriesReserved);
        ReserveRoutines(cannons * Volley.EntriesReserved);
    }

    partial void EnteredCannonZone(string tag)
    {
        // Every entry starts a further set of volleys; they end when the ball's object is switched off
        if (tag == Tags.CannonEnabler)
        {
            StartReservedRoutine(cannonFire());
            StartReservedRoutine(cannonFire1());
            StartReservedRoutine(cannonFire2());
        }
        if (tag == Tags.CannonEnabler1)
        {
            StartReservedRoutine(cannonFire3());
            StartReservedRoutine(cannonFire4());
            StartReservedRoutine(cannonFire5());
            StartReservedRoutine(cannonFire6());
        }
    }

    private IEnumerator<Wait> cannonFire() => _volleys.Take(anim, cannonfire);

    private IEnumerator<Wait> cannonFire1() => _volleys.Take(anim2, cannonfire2);

    private IEnumerator<Wait> cannonFire2() => _volleys.Take(anim3, cannonfire3);

    private IEnumerator<Wait> cannonFire3() => _volleys.Take(anim4, cannonfire4);

    private IEnumerator<Wait> cannonFire4() => _volleys.Take(anim5, cannonfire5);

    private IEnumerator<Wait> cannonFire5() => _volleys.Take(anim6, cannonfire6);

    private IEnumerator<Wait> cannonFire6() => _volleys.Take(anim7, cannonfire7);
}
