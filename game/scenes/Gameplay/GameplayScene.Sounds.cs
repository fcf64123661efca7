using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Audio;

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
        sounds.Gameplay_BG = Source(obj, "Music", SoundBank.LevelMusic, loop: true, playOnStart: true);
        sounds.Gameplay_BG.Volume = 0f;
        sounds.Level_completeM = Source(obj, "Level Complete", SoundBank.LevelComplete);
        sounds.Level_FailedM = Source(obj, "Level Failed", SoundBank.LevelFailed);
        sounds.Coin_Pickup = Source(obj, "Coin Pickup", SoundBank.PickupChime);
        sounds.Ball_Rolling = Source(obj, "Ball Rolling", SoundBank.Rolling, loop: true);
        sounds.water_Splash = Source(obj, "Water Splash", SoundBank.Splash);
        sounds.Drum_Explosion = Source(obj, "Drum Explosion", SoundBank.Explosion);
        sounds.bladeCutting = Source(obj, "Blade Cutting", SoundBank.BladeSwish);
        sounds.ballhit = Source(obj, "Ball Hit", SoundBank.Bump);
        sounds.NormalButton_Sound = Source(obj, "Button Click", SoundBank.Click).SceneObject;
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

    /// <summary>Plays the in-level click, unless sounds are off (then its object is inactive).</summary>
    private void Click() => Sounds.NormalButton_Sound.GetComponent<AudioSource>()!.Play();
}
