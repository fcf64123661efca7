namespace Rollaway.Engine.Media;

/// <summary>
/// The ids of the game's sounds, which the window synthesises at start-up, and their lengths.
/// </summary>
/// <remarks>Put an id into <see cref="AudioSource.Clip"/>. The lengths let headless runs know when a sound has run out.</remarks>
public static class SoundBank
{
    /// <summary>Bright two-note chime of a diamond pickup.</summary>
    public const string PickupChime = "pickup";
    /// <summary>Splash of the ball falling into the sea.</summary>
    public const string Splash = "splash";
    /// <summary>Boom of an exploding drum.</summary>
    public const string Explosion = "explosion";
    /// <summary>Swish and clang of a blade cutting the ball.</summary>
    public const string BladeSwish = "blade";
    /// <summary>The ball rolling; meant to loop.</summary>
    public const string Rolling = "rolling";
    /// <summary>The ball bumping into an obstacle.</summary>
    public const string Bump = "bump";
    /// <summary>A button click.</summary>
    public const string Click = "click";
    /// <summary>Cheerful rising jingle of a cleared level.</summary>
    public const string LevelComplete = "level_complete";
    /// <summary>Falling jingle of a failed level.</summary>
    public const string LevelFailed = "level_failed";
    /// <summary>The menu music; meant to loop.</summary>
    public const string MenuMusic = "menu_music";
    /// <summary>The in-level music; meant to loop.</summary>
    public const string LevelMusic = "level_music";
    /// <summary>A cannon shot.</summary>
    public const string CannonShot = "cannon";

    private static readonly Dictionary<string, float> Lengths = new()
    {
        [PickupChime] = 0.45f,
        [Splash] = 0.9f,
        [Explosion] = 1.4f,
        [BladeSwish] = 0.5f,
        [Rolling] = 2f,
        [Bump] = 0.25f,
        [Click] = 0.08f,
        [LevelComplete] = 2.4f,
        [LevelFailed] = 2.2f,
        [MenuMusic] = 16f,
        [LevelMusic] = 12f,
        [CannonShot] = 0.7f,
    };

    /// <summary>Every id, in a fixed order.</summary>
    public static IReadOnlyList<string> All { get; } = Lengths.Keys.ToArray();

    /// <summary>True for an id the bank knows.</summary>
    public static bool Contains(string? id) => id is not null && Lengths.ContainsKey(id);

    /// <summary>Length of a sound in seconds, or 0 for an unknown id.</summary>
    public static float LengthOf(string? id) => id is not null && Lengths.TryGetValue(id, out float s) ? s : 0f;
}
