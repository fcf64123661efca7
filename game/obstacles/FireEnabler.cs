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

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag != Tags.CannonEnabler1) return;
        StartRoutine(cannonFire());
        StartRoutine(cannonFire1());
        StartRoutine(cannonFire2());
        StartRoutine(cannonFire3());
    }

    private IEnumerator<Wait> cannonFire() => Volley.Cycle(anim, cannonfire);

    private IEnumerator<Wait> cannonFire1() => Volley.Cycle(anim2, cannonfire2);

    private IEnumerator<Wait> cannonFire2() => Volley.Cycle(anim3, cannonfire3);

    private IEnumerator<Wait> cannonFire3() => Volley.Cycle(anim4, cannonfire4);
}
