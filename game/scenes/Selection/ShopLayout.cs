using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Scenes.Selection;

/// <summary>
/// Lays the ball shop out for the window it is in: the number of columns that gives the cards the most room (seven
/// in two rows on a wide window, five or four on a squarer or taller one), the shop scaled as a whole to fit, the grid
/// centred in the room under the header, and the title ribbon narrowed to the room between the header's buttons.
/// </summary>
/// <remarks>Runs again whenever the window changes size.</remarks>
public sealed class ShopLayout : Component
{
    /// <summary>A ball card's size in reference pixels.</summary>
    public static readonly Vector2 CardSize = new(160, 258);

    /// <summary>Height of the card's window onto its turning ball.</summary>
    public const float WindowHeight = 150f;

    /// <summary>Room between cards.</summary>
    public const float CardGap = 14f;

    /// <summary>The column counts tried, widest first.</summary>
    public static readonly int[] ColumnChoices = { 7, 5, 4 };

    /// <summary>Where the room for the grid starts, under the header.</summary>
    public const float GridTop = 152f;

    /// <summary>Room kept free at the sides and the bottom.</summary>
    public const float Margin = 24f;

    /// <summary>The header's buttons (home on the left, the diamond total on the right) and their room from the edges.</summary>
    private const float HeaderSide = 28f + 200f + 16f;

    private const float RibbonWidth = 520f;
    private const float RibbonMinWidth = 300f;

    /// <summary>The shop's canvas, whose reference size this sets.</summary>
    public Canvas Canvas = null!;

    /// <summary>The grid that holds the cards.</summary>
    public UiRect Grid = null!;

    /// <summary>The ball cards in order.</summary>
    public UiRect[] Cards = Array.Empty<UiRect>();

    /// <summary>The title ribbon.</summary>
    public UiRect Ribbon = null!;

    private Vector2 _laidOutFor;

    /// <summary>The columns in use.</summary>
    public int Columns { get; private set; }

    /// <summary>Window pixels per reference pixel in use.</summary>
    public float Scale { get; private set; }

    /// <summary>The columns and the scale that give <paramref name="cards"/> cards the most room in a window of <paramref name="screen"/>.</summary>
    public static (int Columns, float Scale) Choose(Vector2 screen, int cards)
    {
        int best = ColumnChoices[0];
        float bestScale = 0f;
        foreach (int columns in ColumnChoices)
        {
            Vector2 need = Needed(columns, cards);
            float scale = MathF.Min(screen.X / need.X, screen.Y / need.Y);
            if (scale > bestScale + 1e-4f)
            {
                best = columns;
                bestScale = scale;
            }
        }
        return (best, bestScale);
    }

    /// <summary>The grid's size for <paramref name="cards"/> cards in <paramref name="columns"/> columns.</summary>
    public static Vector2 GridSize(int columns, int cards)
    {
        int rows = (cards + columns - 1) / columns;
        return new Vector2(columns * CardSize.X + (columns - 1) * CardGap, rows * CardSize.Y + (rows - 1) * CardGap);
    }

    // The whole shop: the grid with its margins under the header, and a header wide enough for its buttons and a ribbon
    private static Vector2 Needed(int columns, int cards)
    {
        Vector2 grid = GridSize(columns, cards);
        return new Vector2(MathF.Max(grid.X + 2f * Margin, 2f * HeaderSide + RibbonMinWidth), GridTop + grid.Y + Margin);
    }

    /// <summary>Lays the shop out for a window of <paramref name="screen"/> pixels.</summary>
    public void Apply(Vector2 screen)
    {
        _laidOutFor = screen;
        if (!(screen.X > 0f && screen.Y > 0f)) return;
        (Columns, Scale) = Choose(screen, Cards.Length);
        Vector2 room = screen / Scale;
        Canvas.ReferenceResolution = room;

        Vector2 grid = GridSize(Columns, Cards.Length);
        float free = room.Y - GridTop - Margin - grid.Y;
        Grid.Size = grid;
        Grid.Offset = new Vector2(0f, GridTop + MathF.Max(free, 0f) * 0.5f);
        for (int i = 0; i < Cards.Length; i++)
        {
            int row = i / Columns, col = i % Columns;
            // A row that is not full sits in the middle
            int inRow = Math.Min(Columns, Cards.Length - row * Columns);
            float indent = (Columns - inRow) * (CardSize.X + CardGap) * 0.5f;
            Cards[i].Offset = new Vector2(indent + col * (CardSize.X + CardGap), row * (CardSize.Y + CardGap));
        }
        Vector2 ribbon = Ribbon.Size;
        Ribbon.Size = new Vector2(Math.Clamp(room.X - 2f * HeaderSide, RibbonMinWidth, RibbonWidth), ribbon.Y);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.ScreenSize != _laidOutFor) Apply(Runtime.Input.ScreenSize);
    }
}
