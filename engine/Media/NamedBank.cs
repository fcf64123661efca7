using System.Diagnostics.CodeAnalysis;

namespace Rollaway.Engine.Media;

/// <summary>
/// Things the game registers by name when it starts (sounds, particle effects, lighting themes) and looks up by name.
/// </summary>
/// <remarks>
/// Names are case-sensitive. Registering a name again replaces what it stood for. <see cref="Get"/> with a name
/// nobody registered fails with a message that names it and lists the registered names.
/// </remarks>
public class NamedBank<T> where T : class
{
    private readonly Dictionary<string, T> _items = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly Func<T, string> _nameOf;

    /// <summary>A bank of <paramref name="kind"/> (said in messages, e.g. "sound"), named by <paramref name="nameOf"/>.</summary>
    public NamedBank(string kind, Func<T, string> nameOf)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(nameOf);
        Kind = kind;
        _nameOf = nameOf;
    }

    /// <summary>What the bank holds, as said in messages.</summary>
    public string Kind { get; }

    /// <summary>Every registered name, in the order first registered.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Number of registered names.</summary>
    public int Count => _names.Count;

    /// <summary>Registers an item under its name, replacing an earlier one of that name.</summary>
    /// <exception cref="ArgumentException">When the item's name is empty.</exception>
    public void Register(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string name = _nameOf(item);
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"A {Kind} needs a name.", nameof(item));
        if (!_items.ContainsKey(name)) _names.Add(name);
        _items[name] = item;
    }

    /// <summary>Registers every item in order.</summary>
    public void RegisterAll(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (T item in items) Register(item);
    }

    /// <summary>True for a registered name.</summary>
    public bool Contains([NotNullWhen(true)] string? name) => name is not null && _items.ContainsKey(name);

    /// <summary>The item registered under <paramref name="name"/>; false when there is none.</summary>
    public bool TryGet([NotNullWhen(true)] string? name, [MaybeNullWhen(false)] out T item)
    {
        if (name is not null && _items.TryGetValue(name, out T? found))
        {
            item = found;
            return true;
        }
        item = null;
        return false;
    }

    /// <summary>The item registered under <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">When nothing is registered under it; the message names it.</exception>
    public T Get(string? name) => TryGet(name, out T? item) ? item : throw new KeyNotFoundException(UnknownMessage(name));

    /// <summary>The message for a name nobody registered: it names it and lists the registered names.</summary>
    public string UnknownMessage(string? name)
    {
        string known = _names.Count == 0 ? "none" : string.Join(", ", _names.Select(static n => $"\"{n}\""));
        return $"No {Kind} is registered as \"{name}\" (registered: {known}).";
    }
}
