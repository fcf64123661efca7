using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Audio;

/// <summary>
/// The selection scene's sounds: applies the sound switch, ends the menu music when a level is picked, vibrates.
/// </summary>
public sealed class AudioManager_Level : Component
{
    /// <summary>Click sound of the ordinary buttons.</summary>
    public SceneObject NormalButton_Sound = null!;

    /// <summary>Click sound of the level buttons.</summary>
    public SceneObject LevelSelected_Sound = null!;

    /// <summary>The tone of a press on a locked level; switched with the other sounds when set.</summary>
    public SceneObject? LockedLevel_Sound;

    protected override void OnFirstFrame()
    {
        int sounds = Prefs.GetInt(PrefKeys.ButtonMusic);
        if (sounds != 0 && sounds != 1) return;
        NormalButton_Sound.SetActive(sounds == 0);
        LevelSelected_Sound.SetActive(sounds == 0);
        LockedLevel_Sound?.SetActive(sounds == 0);
    }

    /// <summary>A level was picked: the menu music ends before the gameplay scene starts its own.</summary>
    public void onLevelSelect()
    {
        if (Prefs.GetFloat(PrefKeys.BG_Value) >= 0f && IsAlive(BGMLoop.BGM)) Destroy(BGMLoop.BGM!.SceneObject);
    }

    /// <summary>Vibrates the device once unless vibration is switched off.</summary>
    public void Vibration()
    {
        if (Prefs.GetInt(PrefKeys.Vibrate) != 0) return;
        Runtime.Device.Vibration.Vibrate();
        Log.Info("Vibrated");
    }
}
