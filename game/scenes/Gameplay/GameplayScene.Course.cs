using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>Health at the start of every level; 100 fill the damage bar.</summary>
    public const float StartingHealth = 100f;

    /// <summary>Health lost per hit (water, blade or drum): the fourth hit of a level fails it.</summary>
    public const float HitCost = 25f;

    /// <summary>The label that shows the diamonds picked up in this level.</summary>
    public Label DiamondCounter { get; private set; } = null!;

    /// <summary>The damage bar's fill.</summary>
    public Image DamageBar { get; private set; } = null!;

    /// <summary>The splash played where the ball falls into water.</summary>
    public ParticleSystem Splash { get; private set; } = null!;

    /// <summary>The platform groups that carry the ball, one per moving-platform tag, in tag order.</summary>
    public SceneObject[] PlatformGroups { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>Gives every ball its trigger handler, and the drums their camera.</summary>
    private void BuildCourseHandlers()
    {
        BuildStatus();
        Splash = BuildSplash();
        PlatformGroups = Tags.MovingPlatforms.Select(PlatformGroup).ToArray();

        foreach (SceneObject ball in Balls)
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
        foreach (LevelBuild level in Levels)
        {
            foreach (SceneObject drum in level.Drums) drum.GetComponent<Destruction>()!.Cam = CameraObject;
        }
    }

    /// <summary>The group of the level that carries <paramref name="tag"/>, or an empty stand-in when no level has one.</summary>
    private SceneObject PlatformGroup(string tag)
    {
        foreach (LevelBuild level in Levels)
        {
            if (level.PlatformGroups.TryGetValue(tag, out SceneObject? group)) return group;
        }
        return _runtime.CreateObject("Unused platform group " + tag);
    }

    /// <summary>The diamond counter and the damage bar, top left of the interface.</summary>
    private void BuildStatus()
    {
        var card = Widget(Hud, "Status", UiAnchor.TopLeft, new Vector2(20, HudTop), new Vector2(300, 112));
        var cardPanel = card.AddComponent<Panel>();
        cardPanel.Color = Rgba.Hex("#ffffffd8");
        cardPanel.CornerRadius = 26f;
        cardPanel.Shadow = true;
        cardPanel.ReceivesTouches = false;

        var gem = Widget(card, "Diamond Icon", UiAnchor.TopLeft, new Vector2(14, 6), new Vector2(48, 56));
        Text(gem, "\u2666", 52f, Rgba.Hex("#16b6dc"));
        var count = Widget(card, "Diamond Count", UiAnchor.TopLeft, new Vector2(66, 8), new Vector2(200, 52));
        DiamondCounter = Text(count, "0", 44f, HudInk);
        DiamondCounter.Align = TextAlign.Left;

        var heart = Widget(card, "Health Caption", UiAnchor.BottomLeft, new Vector2(16, 12), new Vector2(44, 40));
        Text(heart, "\u2665", 38f, Rgba.Hex("#e63946"));
        var trough = Widget(card, "Damage Bar", UiAnchor.BottomLeft, new Vector2(66, 20), new Vector2(214, 26));
        DamageBar = trough.AddComponent<Image>();
        DamageBar.Color = Rgba.Hex("#e63946");
        DamageBar.BackgroundColor = Rgba.Hex("#1d355733");
        DamageBar.CornerRadius = 13f;
        DamageBar.ReceivesTouches = false;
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
        var sprayFx = spray.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Splash);
        sprayFx.BurstCount = 150;
        sprayFx.StartSize = 0.5f;
        sprayFx.MaxSpeed = 9f;
        var ring = _runtime.CreateObject("Ring", root);
        ring.Transform.LocalPosition = new Vector3(0, 4.7f, 0);
        var ringFx = ring.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Splash);
        ringFx.BurstCount = 110;
        ringFx.StartSize = 0.55f;
        ringFx.Radius = 0.6f;
        ringFx.MinSpeed = 2f;
        ringFx.MaxSpeed = 4.5f;
        ringFx.ConeAngle = 80f;
        return splash;
    }
}
