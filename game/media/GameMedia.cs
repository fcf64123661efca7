using Rollaway.Engine;

namespace Rollaway.Game.Media;

/// <summary>Hands the game's sounds, particle effects and lighting themes to a runtime.</summary>
public static class GameMedia
{
    /// <summary>Registers everything; registering again changes nothing.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Sounds.RegisterAll(GameSounds.Recipes);
        runtime.ParticleEffects.RegisterAll(GameEffects.All);
        runtime.LightingThemes.RegisterAll(GameThemes.All);
    }
}
