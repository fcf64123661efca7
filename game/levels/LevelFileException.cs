namespace Rollaway.Game.Levels;

/// <summary>A level file that cannot be played: the message names the file, the field and what is wrong.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems.Select(p => $"{fileName}: {p}")))
    {
        FileName = fileName;
        Problems = problems;
    }

    /// <summary>The level file ("level03.json").</summary>
    public string FileName { get; }

    /// <summary>Each problem as "field: what is wrong".</summary>
    public IReadOnlyList<string> Problems { get; }
}
