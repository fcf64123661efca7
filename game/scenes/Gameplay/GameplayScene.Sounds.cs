/*
 * Builds the level's sound sources as children of one "Sounds" object and hands each to
 * AudioManager_Gameplay, through which the scene reaches them. BuildSounds has to run before any
 * code that uses ClickSource, because that property reads the click object from Sounds, which is
 * null until the last line of the build.
 */
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Audio;
using Rollaway.Game.Media;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>The level's sound component.</summary>
    public AudioManager_Gameplay Sounds { get; private set; } = null!;

    private void BuildSounds()
    {
        var obj = _runtime.CreateObject("Sounds");
        var sounds = obj.AddComponent<AudioManager_Gameplay>();
        // The music starts with the scene; its volume comes from the settings before the first frame
        sounds.Gameplay_BG = Source(obj, "Music", GameSounds.LevelMusic, loop: true, playOnStart: true);
        // Silent from the start, because a source with PlayOnEnable set could otherwise be heard
        // at its own volume until the settings are applied.
        sounds.Gameplay_BG.Volume = 0f;
        sounds.Level_completeM = Source(obj, "Level Complete", GameSounds.LevelComplete);
        sounds.Level_FailedM = Source(obj, "Level Failed", GameSounds.LevelFailed);
        sounds.Coin_Pickup = Source(obj, "Coin Pickup", GameSounds.PickupChime);
        sounds.Ball_Rolling = Source(obj, "Ball Rolling", GameSounds.Rolling, loop: true);
        sounds.water_Splash = Source(obj, "Water Splash", GameSounds.Splash);
        sounds.Drum_Explosion = Source(obj, "Drum Explosion", GameSounds.Explosion);
        sounds.bladeCutting = Source(obj, "Blade Cutting", GameSounds.BladeSwish);
        sounds.ballhit = Source(obj, "Ball Hit", GameSounds.Bump);
        // This field takes the scene object and not the source, so the click is muted by switching
        // the object off; ClickSource gets the source back with GetComponent.
        sounds.NormalButton_Sound = Source(obj, "Button Click", GameSounds.Click).SceneObject;
        Sounds = sounds;
    }

    private AudioSource Source(SceneObject parent, string name, string clip, bool loop = false, bool playOnStart = false)
    {
        var obj = _runtime.CreateObject(name, parent);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnEnable = playOnStart;
        return source;
    }

    /// <summary>The in-level click of every button; silent while sounds are off (then its object is inactive).</summary>
    private AudioSource ClickSource => Sounds.NormalButton_Sound.GetComponent<AudioSource>()!;
}
