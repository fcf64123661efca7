using System.Collections;

namespace Rollaway.Game.Records;

/// <summary>
/// A list that only grows at its end, kept in chunks of a fixed size: growing never copies what is kept, no chunk is
/// big enough for the large-object heap, and <see cref="Reserve"/> makes the chunks a run will need before it starts,
/// so recording allocates nothing frame by frame.
/// </summary>
internal sealed class ChunkedList<T> : IReadOnlyList<T>
{
    private readonly int _chunkSize;
    private readonly List<T[]> _chunks = new();
    private int _count;

    /// <param name="chunkSize">Items a chunk holds; keep a chunk under about 80 KB.</param>
    public ChunkedList(int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        _chunkSize = chunkSize;
    }

    public int Count => _count;

    /// <summary>Items the chunks made so far hold.</summary>
    public int Capacity => _chunks.Count * _chunkSize;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, "Past the end of the list.");
            return _chunks[index / _chunkSize][index % _chunkSize];
        }
    }

    /// <summary>Makes chunks until <paramref name="items"/> items fit.</summary>
    public void Reserve(int items)
    {
        while (Capacity < items) _chunks.Add(new T[_chunkSize]);
    }

    /// <summary>Lets go of the chunks past the last item (made by <see cref="Reserve"/> and not needed after all).</summary>
    public void TrimExcess()
    {
        int needed = (_count + _chunkSize - 1) / _chunkSize;
        if (_chunks.Count > needed) _chunks.RemoveRange(needed, _chunks.Count - needed);
    }

    public void Add(T item)
    {
        if (_count == Capacity) _chunks.Add(new T[_chunkSize]);
        _chunks[_count / _chunkSize][_count % _chunkSize] = item;
        _count++;
    }

    /// <summary>The items in a new array.</summary>
    public T[] ToArray()
    {
        var all = new T[_count];
        for (int start = 0, c = 0; start < _count; start += _chunkSize, c++)
        {
            Array.Copy(_chunks[c], 0, all, start, Math.Min(_chunkSize, _count - start));
        }
        return all;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return _chunks[i / _chunkSize][i % _chunkSize];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
