namespace Rollaway.Game.Records;

/// <summary>How a finished run went: its time, its diamonds of the level's total, the best time so far and its medal.</summary>
/// <param name="TimeMs">The run's time in milliseconds.</param>
/// <param name="Diamonds">Diamonds taken.</param>
/// <param name="DiamondsTotal">Diamonds on the course.</param>
/// <param name="BestMs">The best time with this run in it.</param>
/// <param name="NewBest">This run set the best time.</param>
/// <param name="Medal">The medal this run's time earns.</param>
public sealed record RunResult(int TimeMs, int Diamonds, int DiamondsTotal, int BestMs, bool NewBest, Medal Medal)
{
    /// <summary>The line the result popups show: "Time 0:47.36   ♦ 12/13   Best 0:45.10".</summary>
    public string Line => $"Time {RunClock.Format(TimeMs)}   \u2666 {Diamonds}/{DiamondsTotal}   Best {RunClock.Format(BestMs)}";
}
