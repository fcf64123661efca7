using Rollaway.Engine.Device;

namespace Rollaway.Engine.Media;

/// <summary>
/// The sound recipes the game registers by id at start: the window synthesises each one, and a source's
/// <see cref="AudioSource.Clip"/> names one.
/// </summary>
/// <remarks>The lengths let headless runs know when a sound has run out.</remarks>
public sealed class SoundBank : NamedBank<SoundRecipe>
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>An empty bank.</summary>
    public SoundBank() : base("sound", static r => r.Name) { }

    /// <summary>Length of a sound in seconds, or 0 for an id nobody registered.</summary>
    public float LengthOf(string? id) => TryGet(id, out SoundRecipe? recipe) ? recipe.Length : 0f;

    /// <summary>Logs an error naming an id nobody registered, the first time it is played.</summary>
    internal void ReportIfUnknown(string id, Log log)
    {
        if (Contains(id) || !_reported.Add(id)) return;
        log.Error($"Audio: {UnknownMessage(id)} The sound stays silent.");
    }
}
