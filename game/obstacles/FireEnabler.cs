using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Obstacles;

/// <summary>A battery of four cannons that starts firing when its object touches a "Cannon Enabler 1" zone.</summary>
/// <remarks>Each touch starts a further set of the four endless volleys; they end only with this object.</remarks>
public sealed class FireEnabler : Component
{
    public Animator anim = null!;
    public Animator anim2 = null!;
    public Animator anim3 = null!;
    public Animator anim4 = null!;
    public ParticleSystem cannonfire = null!;
    public ParticleSystem cannonfire2 = null!;
    public ParticleSystem cannonfire3 = null!;
    public ParticleSystem cannonfire4 = null!;

    private readonly VolleyStock _volleys = new();

    // The four volleys of a few entries are set aside while the scene comes up, not in play
    protected override void OnCreated()
    {
        _volleys.Reserve(4 * Volley.EntriesReserved);
        ReserveRoutines(4 * Volley.EntriesReserved);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag != Tags.CannonEnabler1) return;
        StartReservedRoutine(cannonFire());
        StartReservedRoutine(cannonFire1());
        StartReservedRoutine(cannonFire2());
        StartReservedRoutine(cannonFire3());
    }

    private IEnumerator<Wait> cannonFire() => _volleys.Take(anim, cannonfire);

    private IEnumerator<Wait> cannonFire1() => _volleys.Take(anim2, cannonfire2);

    private IEnumerator<Wait> cannonFire2() => _volleys.Take(anim3, cannonfire3);

    private IEnumerator<Wait> cannonFire3() => _volleys.Take(anim4, cannonfire4);
}
