using System.Numerics;

namespace Rollaway.Game.Levels;

/// <summary>An axis-aligned box given by its centre and full size (a trigger zone).</summary>
public sealed record Volume
{
    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }
}
