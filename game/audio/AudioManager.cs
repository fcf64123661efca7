using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Audio;

/// <summary>
/// The main menu's audio settings: the music volume slider and the sounds on / off buttons.
/// </summary>
/// <remarks>
/// The music follows the slider only; the sound switch mutes the click sounds by deactivating the objects
/// that play them, never the music.
/// </remarks>
public sealed class AudioManager : Component
{
    /// <summary>Music volume, 0..1.</summary>
    public Slider BG_Voulme = null!;

    /// <summary>Plays the click of the play button.</summary>
    public SceneObject playButton_Sound = null!;

    /// <summary>Plays the click of the other buttons.</summary>
    public SceneObject NormalButton_Sound = null!;

    /// <summary>The sounds-on button.</summary>
    public SceneObject bsOn = null!;

    /// <summary>The sounds-off button.</summary>
    public SceneObject bsOff = null!;

    protected override void OnFirstFrame()
    {
        int volumeSet = Prefs.GetInt(PrefKeys.VolumeValue);
        if (volumeSet == 0)
        {
            SetMusicVolume(BG_Voulme.Value);
        }
        else if (volumeSet == 1)
        {
            float volume = Prefs.GetFloat(PrefKeys.BG_Value);
            BG_Voulme.Value = volume;
            SetMusicVolume(volume);
        }

        int sounds = Prefs.GetInt(PrefKeys.ButtonMusic);
        if (sounds == 0)
        {
            ButtonOf(bsOn).Interactable = false;
            SetClicks(true);
        }
        else if (sounds == 1)
        {
            ButtonOf(bsOff).Interactable = false;
            SetClicks(false);
        }
    }

    /// <summary>The volume slider moved: the music follows and the value is stored.</summary>
    public void OnsliderValue()
    {
        float value = BG_Voulme.Value;
        SetMusicVolume(value);
        Prefs.SetFloat(PrefKeys.BG_Value, value);
        Prefs.SetInt(PrefKeys.VolumeValue, 1);
    }

    /// <summary>Switches the sound effects on.</summary>
    public void onBSON()
    {
        ButtonOf(bsOn).Interactable = false;
        ButtonOf(bsOff).Interactable = true;
        Prefs.SetInt(PrefKeys.ButtonMusic, 0);
        SetClicks(true);
    }

    /// <summary>Switches the sound effects off; the music plays on.</summary>
    public void onBsOFF()
    {
        ButtonOf(bsOn).Interactable = true;
        ButtonOf(bsOff).Interactable = false;
        Prefs.SetInt(PrefKeys.ButtonMusic, 1);
        SetClicks(false);
    }

    private static void SetMusicVolume(float volume)
    {
        if (IsAlive(BGMLoop.BGM)) BGMLoop.BGM!.Volume = volume;
    }

    private void SetClicks(bool on)
    {
        NormalButton_Sound.SetActive(on);
        playButton_Sound.SetActive(on);
    }

    private static Button ButtonOf(SceneObject obj) => obj.GetComponent<Button>()!;
}
