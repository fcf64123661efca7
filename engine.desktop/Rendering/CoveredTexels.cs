namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>A box of texels, ends excluded.</summary>
internal readonly record struct TexelBox(int X0, int Y0, int X1, int Y1)
{
    public bool Empty => X1 <= X0 || Y1 <= Y0;

    public long Area => Empty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>The smallest box holding both.</summary>
    public TexelBox Union(TexelBox other) =>
        new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public bool Contains(int x, int y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;
}

/// <summary>
/// The texels a moving shadow layer's meshes covered, as a few boxes: outside them the layer still holds the still
/// layer it was copied from, so drawing it again need only copy those boxes back.
/// </summary>
/// <remarks>
/// One box around everything would do, but the movers of a course lie far apart (a spinning diamond at each end of
/// the square): their one box is most of the layer, copied back every frame. A box joins another only when the two
/// together cost no more texels than apart; past <see cref="Capacity"/> a box joins the one it grows least.
/// </remarks>
internal sealed class CoveredTexels
{
    public const int Capacity = 64;

    private readonly TexelBox[] _boxes = new TexelBox[Capacity];

    /// <summary>False while what the layer holds is not known (never drawn, or forgotten): it must be copied whole.</summary>
    public bool Known { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<TexelBox> Boxes => _boxes.AsSpan(0, Count);

    /// <summary>Texels the boxes cover (where boxes overlap, counted once for each).</summary>
    public long Texels
    {
        get
        {
            long sum = 0;
            foreach (TexelBox b in Boxes) sum += b.Area;
            return sum;
        }
    }

    /// <summary>The layer's content is no longer known.</summary>
    public void Forget()
    {
        Count = 0;
        Known = false;
    }

    /// <summary>The layer was just made a copy of the still layer: nothing lies over it yet.</summary>
    public void Restart()
    {
        Count = 0;
        Known = true;
    }

    /// <summary>Adds the texels from (x0, y0) to (x1, y1), ends excluded, clipped to a layer of <paramref name="size"/>.</summary>
    public void Add(int x0, int y0, int x1, int y1, int size)
    {
        var box = new TexelBox(Math.Max(x0, 0), Math.Max(y0, 0), Math.Min(x1, size), Math.Min(y1, size));
        if (box.Empty) return;
        int best = -1;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            TexelBox b = _boxes[i];
            long growth = b.Union(box).Area - b.Area;
            if (growth <= box.Area)
            {
                // Together no dearer than apart
                _boxes[i] = b.Union(box);
                return;
            }
            if (growth < bestGrowth)
            {
                bestGrowth = growth;
                best = i;
            }
        }
        if (Count < Capacity) _boxes[Count++] = box;
        else _boxes[best] = _boxes[best].Union(box);
    }
}
