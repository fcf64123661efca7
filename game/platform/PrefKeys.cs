namespace Rollaway.Game.Platform;

/// <summary>The keys of the preference store; absent keys read 0.</summary>
public static class PrefKeys
{
    /// <summary>Level index being played or about to be played (int).</summary>
    public const string SelectedLevel = "SelectedLevel";

    /// <summary>Number of unlocked levels from the first; 0 counts as 1 (int).</summary>
    public const string UnlockLevel = "UnlockLevel";

    /// <summary>The finished levels, bit i for level index i (int); see <see cref="LevelProgress"/> for stores written before it.</summary>
    public const string LevelsFinished = "LevelsFinished";

    /// <summary>The diamond balance (int).</summary>
    public const string Diamond = "Diamond";

    /// <summary>Index of the chosen ball model (int).</summary>
    public const string SelectedBall = "SelectedBall";

    /// <summary>Music volume, 0..1 (float).</summary>
    public const string BG_Value = "BG_Value";

    /// <summary>1 once the volume slider has been moved (int).</summary>
    public const string VolumeValue = "VolumeValue";

    /// <summary>Sound effects: 0 on, 1 off (int).</summary>
    public const string ButtonMusic = "ButtonMusic";

    /// <summary>Vibration: 0 vibrate, anything else silent (int).</summary>
    public const string Vibrate = "Vibrate";

    /// <summary>1 once the privacy notice has been accepted (int).</summary>
    public const string Privacy = "Privacy";

    /// <summary>1 = personalised ads; anything else marks every request non-personalised (int).</summary>
    public const string ConsentSet = "ConsentSet";

    /// <summary>The ghost of the level's best run: 0 shown (the default), 1 hidden (int).</summary>
    public const string GhostBall = "GhostBall";

    /// <summary>The graphics setting: 0 Auto, 1 Low, 2 Medium, 3 High; anything else reads as Auto (int).</summary>
    public const string GraphicsQuality = "GraphicsQuality";

    /// <summary>Purchase flag of shop ball <paramref name="index"/>: "Ball0" … "Ball9".</summary>
    public static string Ball(int index) => "Ball" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Unlock flag of ad ball <paramref name="number"/> (1..4): "AdBall1" … "AdBall4".</summary>
    public static string AdBall(int number) => "AdBall" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
