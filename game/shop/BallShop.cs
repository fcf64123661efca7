using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Shop;

/// <summary>Marks the ball shop's panel; it has no state and no behaviour of its own.</summary>
public sealed class BallShop : Component
{
}
