namespace Rollaway.Game.Levels.Pieces;

/// <summary>The table of piece types: the "type" written in a level file and the record that reads and builds it.</summary>
/// <remarks>A new kind of piece is one new file with its record and one line here.</remarks>
public static class PieceTypes
{
    private static readonly Dictionary<string, Type> Table = new(StringComparer.Ordinal)
    {
        ["platform"] = typeof(PlatformPiece),
        ["ramp"] = typeof(RampPiece),
        ["wall"] = typeof(WallPiece),
        ["scenery"] = typeof(SceneryPiece),
        ["diamond"] = typeof(DiamondPiece),
        ["boat"] = typeof(BoatPiece),
        ["water"] = typeof(WaterPiece),
        ["blade"] = typeof(BladePiece),
        ["pendulum"] = typeof(PendulumPiece),
        ["drum"] = typeof(DrumPiece),
        ["spinner"] = typeof(SpinnerPiece),
        ["cannonBattery"] = typeof(CannonBatteryPiece),
        ["movingPlatform"] = typeof(MovingPlatformPiece),
        ["checkpoint"] = typeof(CheckpointPiece),
        ["prop"] = typeof(PropPiece),
    };

    /// <summary>Every type name, in table order.</summary>
    public static IReadOnlyCollection<string> Names => Table.Keys;

    /// <summary>The record type for a type name, or null when the name is unknown.</summary>
    public static Type? Find(string name) => Table.TryGetValue(name, out Type? t) ? t : null;
}
