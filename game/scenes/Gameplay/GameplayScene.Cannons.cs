using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>
    /// Hands the cannons of the level to be played to the balls' trigger handlers and, when the level has a fire
    /// enabler's cannons, to a <see cref="FireEnabler"/> on every ball, so the ball's "Cannon Enabler 1" zone fires both.
    /// </summary>
    /// <remarks>The scene is built afresh for every level, so only that level's cannons are wired.</remarks>
    private static void BuildCannons(SceneObject[] balls, LevelBuild played)
    {
        List<CannonSlot> cannons = played.Cannons;
        CannonSlot? Slot(string owner, int slot) => cannons.Find(c => c.Owner == owner && c.Slot == slot);
        static Animator AnimatorOf(CannonSlot? c) => c?.Cannon.GetComponent<Animator>()!;
        static ParticleSystem EffectOf(CannonSlot? c) => c?.Muzzle.GetComponent<ParticleSystem>()!;
        bool fireEnabler = cannons.Exists(c => c.Owner == CannonBatteryPiece.OwnerFireEnabler);

        foreach (SceneObject ball in balls)
        {
            var t = ball.GetComponent<Triggers>()!;
            const string b = CannonBatteryPiece.OwnerBall;
            (t.anim, t.cannonfire) = (AnimatorOf(Slot(b, 1)), EffectOf(Slot(b, 1)));
            (t.anim2, t.cannonfire2) = (AnimatorOf(Slot(b, 2)), EffectOf(Slot(b, 2)));
            (t.anim3, t.cannonfire3) = (AnimatorOf(Slot(b, 3)), EffectOf(Slot(b, 3)));
            (t.anim4, t.cannonfire4) = (AnimatorOf(Slot(b, 4)), EffectOf(Slot(b, 4)));
            (t.anim5, t.cannonfire5) = (AnimatorOf(Slot(b, 5)), EffectOf(Slot(b, 5)));
            (t.anim6, t.cannonfire6) = (AnimatorOf(Slot(b, 6)), EffectOf(Slot(b, 6)));
            (t.anim7, t.cannonfire7) = (AnimatorOf(Slot(b, 7)), EffectOf(Slot(b, 7)));
            if (!fireEnabler) continue;
            var f = ball.AddComponent<FireEnabler>();
            const string e = CannonBatteryPiece.OwnerFireEnabler;
            (f.anim, f.cannonfire) = (AnimatorOf(Slot(e, 1)), EffectOf(Slot(e, 1)));
            (f.anim2, f.cannonfire2) = (AnimatorOf(Slot(e, 2)), EffectOf(Slot(e, 2)));
            (f.anim3, f.cannonfire3) = (AnimatorOf(Slot(e, 3)), EffectOf(Slot(e, 3)));
            (f.anim4, f.cannonfire4) = (AnimatorOf(Slot(e, 4)), EffectOf(Slot(e, 4)));
        }
    }
}
