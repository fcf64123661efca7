using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.UI;
using Rollaway.Game.Ui;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>An outlined label drawn in the real window: the outline rings the letters and leaves their holes open.</summary>
[Collection(InProcess.Name)]
public sealed class TextOutlineScreenshotTests
{
    [WindowFact]
    public void A_thick_outline_still_leaves_the_hole_of_an_o_open()
    {
        using var game = new GameHost(1f / 60f);
        var canvas = Widgets.Canvas(game.Runtime, "Canvas");
        Widgets.Card(Widgets.Fill(canvas, "Black"), new Rgba(0, 0, 0), radius: 0f, shadow: false);
        // Ink letters with a heavy white outline, as the hints over the sea have, only larger
        var label = Widgets.TextNode(canvas, "Letters", "o", UiAnchor.Centre, Vector2.Zero, new Vector2(300, 200), 120f, Rgba.Hex("#1d3557"));
        label.Outline = 16f;
        label.OutlineColor = Rgba.White;
        Screenshot shot = SceneShots.Shoot(game.Runtime, Path.Combine(SceneShots.Folder(), "text-outline.png"), frames: 2, 1f / 60f);

        // The ring is drawn around the letters...
        int white = shot.Count(490, 260, 790, 460, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(white > 800, $"only {white} outline pixels");
        // ...and the o's hole is still open: along a row through its middle, the letter, the ring inside it, the
        // black behind, the ring and the letter again
        Assert.Contains(Enumerable.Range(340, 40), y => OpenHole(shot, y));
    }

    // Whether row y runs through letter, ring, background, ring, letter
    private static bool OpenHole(Screenshot shot, int y)
    {
        var runs = new List<char>();
        for (int x = 300; x < 980; x++)
        {
            Raylib_cs.Color c = shot[x, y];
            char kind = c.R > 200 && c.G > 200 && c.B > 200 ? 'W' : c.R < 30 && c.G < 30 && c.B < 30 ? 'K' : c.B > c.R + 30 && c.R < 80 ? 'N' : '?';
            if (kind != '?' && (runs.Count == 0 || runs[^1] != kind)) runs.Add(kind);
        }
        return new string(runs.ToArray()).Contains("NWKWN", StringComparison.Ordinal);
    }
}
