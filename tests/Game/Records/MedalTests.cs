/*
 * Checks medal times from both sides: the values in the shipped level files, and the rules that
 * turn a run's milliseconds into a medal or refuse a level file. The parsing tests start from the
 * text of the real level01.json, cut or replace its medals entry by string search and pass the
 * result to LevelLoader.Parse. They therefore lean on how that file is laid out as well as on what
 * it says.
 */
using Rollaway.Game.Levels;
using Rollaway.Game.Records;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Records;

/// <summary>Every level file sets its three medal times, in order; a time earns the best medal it is within.</summary>
public sealed class MedalTests
{
    [Fact]
    public void EveryShippedLevel_HasGoldQuickerThanSilverQuickerThanBronze()
    {
        Assert.Equal(15, GameplayRig.ShippedLevels.Count);
        foreach (LevelFile level in GameplayRig.ShippedLevels)
        {
            MedalTimes medals = level.Medals ?? throw new Xunit.Sdk.XunitException($"{level.FileName} has no medal times");
            Assert.True(medals.Gold > 20f && medals.Gold < medals.Silver && medals.Silver < medals.Bronze, $"{level.FileName}: {medals}");
        }
    }

    /// <summary>
    /// Medal times are in seconds and runs in milliseconds, and a limit still counts as within: 44
    /// s is 44,000 ms, so 44,000 earns gold and 44,001 drops to silver.
    /// </summary>
    [Theory]
    [InlineData(44_000, Medal.Gold)]
    [InlineData(44_001, Medal.Silver)]
    [InlineData(53_000, Medal.Silver)]
    [InlineData(68_000, Medal.Bronze)]
    [InlineData(68_010, Medal.None)]
    [InlineData(0, Medal.Gold)]
    public void ATime_EarnsTheBestMedalItIsWithin(int ms, Medal medal)
    {
        var times = new MedalTimes { Gold = 44f, Silver = 53f, Bronze = 68f };
        Assert.Equal(medal, Medals.For(ms, times));
        // Without medal times no run earns a medal, not even the 0 ms that earns gold above.
        Assert.Equal(Medal.None, Medals.For(ms, null));
    }

    [Theory]
    [InlineData("{\"gold\": 60, \"silver\": 50, \"bronze\": 70}", "medals: gold must be quicker than silver")]
    [InlineData("{\"gold\": 0, \"silver\": 50, \"bronze\": 70}", "medals.gold: must be a positive number")]
    [InlineData("{\"gold\": 40, \"silver\": 50}", "medals.bronze: missing")]
    [InlineData("{\"gold\": 40, \"silver\": 50, \"bronze\": 70, \"platinum\": 30}", "medals.platinum: unknown field")]
    public void ALevelFileWithBadMedalTimes_IsRefused_NamingTheField(string medals, string problem)
    {
        string text = File.ReadAllText(Path.Combine(GameplayRig.LevelsFolder, "level01.json"));
        int at = text.IndexOf("\"medals\"", StringComparison.Ordinal);
        // The first closing brace after the key is taken as the end of the medals object, so that
        // object must not hold another one.
        int end = text.IndexOf('}', at) + 1;
        string broken = text[..at] + "\"medals\": " + medals + text[end..];
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse("level01.json", broken));
        Assert.Contains(e.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelFileWithoutMedalTimes_StillLoads_AndItsHashFollowsItsText()
    {
        string text = File.ReadAllText(Path.Combine(GameplayRig.LevelsFolder, "level01.json"));
        int at = text.IndexOf("  \"medals\"", StringComparison.Ordinal);
        // Cuts from the key's two-space indent through the next line break, so the whole medals
        // entry has to stand on one line for the rest to stay valid JSON.
        string without = text[..at] + text[(text.IndexOf('\n', at) + 1)..];
        LevelFile level = LevelLoader.Parse("level01.json", without);
        Assert.Null(level.Medals);
        Assert.Equal(64, level.ContentHash.Length);
        Assert.NotEqual(level.ContentHash, LevelLoader.Parse("level01.json", text).ContentHash);
        // Parsing the same text again gives the hash of the level already loaded, so the
        // difference above comes from the text alone.
        Assert.Equal(GameplayRig.ShippedLevels[0].ContentHash, LevelLoader.Parse("level01.json", text).ContentHash);
    }
}
