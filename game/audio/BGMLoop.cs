using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Audio;

/// <summary>
/// The menu music: keeps playing from the main menu into the selection scene, and never twice.
/// </summary>
/// <remarks>
/// When the main menu opens again while the old music still plays, the newcomer is removed at once and
/// <see cref="BGM"/> stays on the music the player hears, so the volume slider keeps controlling it.
/// </remarks>
public sealed class BGMLoop : Component
{
    /// <summary>The live menu music source that the settings address.</summary>
    [ThreadStatic]
    public static AudioSource? BGM;

    protected override void OnCreated()
    {
        if (!IsAlive(BGM)) BGM = GetComponent<AudioSource>();

        List<SceneObject> music = Runtime.FindAllWithTag(Tags.BGMLoop);
        if (music.Count >= 2)
        {
            SceneObject doomed = music[1];
            Runtime.DestroyImmediate(doomed);
            if (!IsAlive(BGM) || BGM!.SceneObject == doomed) BGM = music[0].GetComponent<AudioSource>();
        }

        if (SceneObject.Exists) SceneObject.KeepAcrossSceneLoads();
    }
}
