namespace Rollaway.Game.Records;

/// <summary>What the player has done best on one level: the best time, the most diamonds taken, and when.</summary>
/// <param name="BestMs">Best time in milliseconds, from the first push to the boat.</param>
/// <param name="MostDiamonds">Most diamonds taken in one finished run.</param>
/// <param name="Date">The day the best time was set.</param>
/// <param name="Finishes">How many times the level has been finished.</param>
public sealed record LevelRecord(int BestMs, int MostDiamonds, DateOnly Date, int Finishes);

/// <summary>What a finished run did to its level's record.</summary>
/// <param name="Before">The record before the run, or null for a first finish.</param>
/// <param name="After">The record with the run in it.</param>
public sealed record RecordUpdate(LevelRecord? Before, LevelRecord After)
{
    /// <summary>The run beat the best time (a first finish always does).</summary>
    public bool NewBestTime => Before is null || After.BestMs < Before.BestMs;

    /// <summary>The run took more diamonds than any before it.</summary>
    public bool NewMostDiamonds => Before is null || After.MostDiamonds > Before.MostDiamonds;
}
