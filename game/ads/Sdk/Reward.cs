namespace Rollaway.Game.Ads.Sdk;

/// <summary>The reward a viewer earned by watching a rewarded ad to its end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type ?? "";
        Amount = amount;
    }

    /// <summary>The kind of reward the ad unit grants (the game ignores it).</summary>
    public string Type { get; }

    /// <summary>How much of it.</summary>
    public double Amount { get; }

    public override string ToString() => $"{Amount} {Type}";
}
