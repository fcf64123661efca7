using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Audio;

/// <summary>
/// Every sound of a level: the music, the result jingles and the effects the course triggers.
/// </summary>
/// <remarks>
/// When the level starts the music takes the stored volume "BG_Value" (silent until the volume slider has been
/// moved once) and the sound switch "ButtonMusic" turns the effect and click objects on (0) or off (1); any other
/// value leaves them as the scene built them. The switch never mutes the music.
/// </remarks>
public sealed class AudioManager_Gameplay : Component
{
    /// <summary>The level's sound component.</summary>
    [ThreadStatic]
    public static AudioManager_Gameplay? instance;

    /// <summary>Click sound of the in-level buttons.</summary>
    public SceneObject NormalButton_Sound = null!;

    /// <summary>In-level music.</summary>
    public AudioSource Gameplay_BG = null!;

    /// <summary>Level-complete jingle.</summary>
    public AudioSource Level_completeM = null!;

    /// <summary>Level-failed jingle.</summary>
    public AudioSource Level_FailedM = null!;

    /// <summary>Diamond pickup.</summary>
    public AudioSource Coin_Pickup = null!;

    /// <summary>Rolling ball.</summary>
    public AudioSource Ball_Rolling = null!;

    /// <summary>Splash into the water.</summary>
    public AudioSource water_Splash = null!;

    /// <summary>Exploding hazard.</summary>
    public AudioSource Drum_Explosion = null!;

    /// <summary>Blade cutting the ball.</summary>
    public AudioSource bladeCutting = null!;

    /// <summary>Ball hitting an obstacle.</summary>
    public AudioSource ballhit = null!;

    /// <summary>Last value read from the "Vertical" axis.</summary>
    public float a;

    /// <summary>Last value read from the "Horizontal" axis.</summary>
    public float b;

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = this;
        Gameplay_BG.Volume = Prefs.GetFloat(PrefKeys.BG_Value);
        int sounds = Prefs.GetInt(PrefKeys.ButtonMusic);
        if (sounds is 0 or 1)
        {
            bool on = sounds == 0;
            NormalButton_Sound.SetActive(on);
            Coin_Pickup.SceneObject.SetActive(on);
            Ball_Rolling.SceneObject.SetActive(on);
            Drum_Explosion.SceneObject.SetActive(on);
            water_Splash.SceneObject.SetActive(on);
            bladeCutting.SceneObject.SetActive(on);
            ballhit.SceneObject.SetActive(on);
        }
    }

    /// <summary>With sounds on: pauses the music and plays the level-complete jingle.</summary>
    public void LevelCompletionMusic()
    {
        if (Prefs.GetInt(PrefKeys.ButtonMusic) != 0) return;
        Gameplay_BG.Pause();
        Level_completeM.Play();
    }

    /// <summary>With sounds on: pauses the music and plays the level-failed jingle.</summary>
    public void LevelFailedMusic()
    {
        if (Prefs.GetInt(PrefKeys.ButtonMusic) != 0) return;
        Gameplay_BG.Pause();
        Level_FailedM.Play();
    }

    /// <summary>Pauses the music unless the music volume is 0.</summary>
    public void onPausePress()
    {
        if (Prefs.GetFloat(PrefKeys.BG_Value) > 0f) Gameplay_BG.Pause();
    }

    /// <summary>Plays the music again unless the music volume is 0.</summary>
    public void onResumePress()
    {
        if (Prefs.GetFloat(PrefKeys.BG_Value) > 0f) Gameplay_BG.Play();
    }

    /// <summary>Plays the music again unless the music volume is 0.</summary>
    public void onContinueBTN()
    {
        if (Prefs.GetFloat(PrefKeys.BG_Value) > 0f) Gameplay_BG.Play();
    }

    /// <summary>Starts the rolling sound, then reads the vertical axis.</summary>
    public void onpointerDown()
    {
        Ball_Rolling.Play();
        vericalinput();
    }

    /// <summary>Stops the rolling sound.</summary>
    public void onpointerUp() => Ball_Rolling.Stop();

    /// <summary>Reads the "Vertical" axis into <see cref="a"/>.</summary>
    public float vericalinput()
    {
        a = Runtime.Input.GetAxis(InputState.Vertical);
        return a;
    }

    /// <summary>Reads the "Horizontal" axis into <see cref="b"/>.</summary>
    public float Horizontalinput()
    {
        b = Runtime.Input.GetAxis(InputState.Horizontal);
        return b;
    }
}
