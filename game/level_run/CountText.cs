using System.Globalization;

namespace Rollaway.Game.LevelRun;

/// <summary>The texts of the counts a level shows, made once, so a diamond picked up in the middle of play makes no garbage.</summary>
internal static class CountText
{
    private static readonly string[] Texts = Make(512);

    /// <summary>The count as the counter shows it ("0", "1", ...); counts past the table are formatted as they come.</summary>
    public static string Of(int count) => (uint)count < (uint)Texts.Length ? Texts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] Make(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
