using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Media;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>Health at the start of every level; 100 fill the damage bar.</summary>
    public const float StartingHealth = 100f;

    /// <summary>Health lost per hit (water, blade or drum): the fourth hit of a level fails it.</summary>
    public const float HitCost = 25f;

    /// <summary>The splash played where the ball falls into water.</summary>
    public ParticleSystem Splash { get; private set; } = null!;

    /// <summary>The platform groups that carry the ball, one per moving-platform tag, in tag order.</summary>
    public SceneObject[] PlatformGroups { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>
    /// Gives every ball its trigger handler (and the cannons of the level played), and the drums of
    /// <paramref name="levels"/> their camera.
    /// </summary>
    private void BuildCourseHandlers(SceneObject[] balls, IReadOnlyList<LevelBuild> levels)
    {
        Splash = BuildSplash();
        PlatformGroups = Tags.MovingPlatforms.Select(tag => PlatformGroup(levels, tag)).ToArray();

        foreach (SceneObject ball in balls)
        {
            var triggers = ball.AddComponent<Triggers>();
            triggers.defaultParent = BallHolder;
            triggers.ParentInLevels = PlatformGroups;
            triggers.DiamondsCollected = DiamondCounter;
            triggers.damageBar = DamageBar;
            triggers.maxDamage = StartingHealth;
            triggers.onhitDamage = HitCost;
            triggers.watersplash = Splash;
            triggers.controlBtns = new[] { Joystick.SceneObject };
            triggers.CAM = CameraObject;
        }
        foreach (LevelBuild level in levels)
        {
            foreach (SceneObject drum in level.Drums) drum.GetComponent<Destruction>()!.Cam = CameraObject;
        }
        BuildCannons(balls, levels[PlayedLevel]);
    }

    /// <summary>The group of the level that carries <paramref name="tag"/>, or an empty stand-in when no level has one.</summary>
    private SceneObject PlatformGroup(IReadOnlyList<LevelBuild> levels, string tag)
    {
        foreach (LevelBuild level in levels)
        {
            if (level.PlatformGroups.TryGetValue(tag, out SceneObject? group)) return group;
        }
        return _runtime.CreateObject("Unused platform group " + tag);
    }

    /// <summary>The splash: the handler puts it 5 below the ball, so the spray itself rises from 5 above that point.</summary>
    private ParticleSystem BuildSplash()
    {
        var root = _runtime.CreateObject("Water Splash");
        var splash = root.AddComponent<ParticleSystem>();
        splash.BurstCount = 0;
        splash.RatePerSecond = 0f;
        splash.Duration = 1.2f;
        var spray = _runtime.CreateObject("Spray", root);
        spray.Transform.LocalPosition = new Vector3(0, 5f, 0);
        var sprayFx = spray.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Splash);
        sprayFx.BurstCount = 150;
        sprayFx.StartSize = 0.5f;
        sprayFx.MaxSpeed = 9f;
        var ring = _runtime.CreateObject("Ring", root);
        ring.Transform.LocalPosition = new Vector3(0, 4.7f, 0);
        var ringFx = ring.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Splash);
        ringFx.BurstCount = 110;
        ringFx.StartSize = 0.55f;
        ringFx.Radius = 0.6f;
        ringFx.MinSpeed = 2f;
        ringFx.MaxSpeed = 4.5f;
        ringFx.ConeAngle = 80f;
        return splash;
    }
}
