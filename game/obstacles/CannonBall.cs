using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Obstacles;

/// <summary>Marks a cannon's shot; it keeps the firing cannon's animator and does nothing itself.</summary>
/// <remarks>The shot is moved by its cannon's firing clip and strikes the ball through the physics engine.</remarks>
public sealed class CannonBall : Component
{
    private Animator? anim;

    /// <summary>The animator of the cannon that fires this shot.</summary>
    internal Animator? CannonAnimator
    {
        get => anim;
        set => anim = value;
    }

    protected override void OnFirstFrame()
    {
    }
}
