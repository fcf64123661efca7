using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Ui;

/// <summary>The game's TTF faces at a few atlas sizes, and text drawing without per-frame allocation.</summary>
/// <remarks>
/// Each face is baked at several pixel sizes with mipmaps and trilinear filtering; text is drawn from the
/// smallest atlas at least as large as the wanted size, so it is only ever scaled down a little and stays smooth.
/// Strings are encoded to UTF-8 into one reused buffer as they are drawn, so even text that changes every frame draws
/// without garbage.
/// </remarks>
internal static unsafe class TextPainter
{
    private static readonly int[] AtlasSizes = { 20, 36, 64, 112 };
    private static readonly Font[] Regular = new Font[AtlasSizes.Length];
    private static readonly Font[] Bold = new Font[AtlasSizes.Length];
    private static byte[] s_utf8 = new byte[256];

    public static bool IsLoaded { get; private set; }

    public static void Load(string fontsDir)
    {
        string regular = Path.Combine(fontsDir, "DejaVuSans.ttf");
        string bold = Path.Combine(fontsDir, "DejaVuSans-Bold.ttf");
        foreach (string f in new[] { regular, bold })
        {
            if (!File.Exists(f)) throw new FileNotFoundException("The game's font is missing.", f);
        }
        int[] codepoints = Codepoints();
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            Regular[i] = LoadFace(regular, AtlasSizes[i], codepoints);
            Bold[i] = LoadFace(bold, AtlasSizes[i], codepoints);
        }
        IsLoaded = true;
    }

    public static void Unload()
    {
        if (!IsLoaded) return;
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            Raylib.UnloadFont(Regular[i]);
            Raylib.UnloadFont(Bold[i]);
        }
        IsLoaded = false;
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from.</summary>
    public static Font FontFor(float pixelSize, bool bold)
    {
        Font[] set = bold ? Bold : Regular;
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize) return set[i];
        }
        return set[^1];
    }

    /// <summary>Spacing between letters for a text size.</summary>
    public static float Spacing(float pixelSize) => pixelSize * 0.01f;

    public static Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        if (text.Length == 0 || !IsLoaded) return Vector2.Zero;
        fixed (byte* p = BytesOf(text))
        {
            return Raylib.MeasureTextEx(FontFor(pixelSize, bold), (sbyte*)p, pixelSize, Spacing(pixelSize));
        }
    }

    public static void Draw(ReadOnlySpan<char> text, Vector2 position, float pixelSize, bool bold, Color color)
    {
        if (text.Length == 0 || !IsLoaded || color.A == 0) return;
        fixed (byte* p = BytesOf(text))
        {
            Raylib.DrawTextEx(FontFor(pixelSize, bold), (sbyte*)p, position, pixelSize, Spacing(pixelSize), color);
        }
    }

    // NOTE: one buffer for every string, encoded again each draw: a text that changes every frame (a clock) then
    // allocates nothing, where a cache of encoded copies would allocate one per new text
    private static byte[] BytesOf(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (s_utf8.Length < most) s_utf8 = new byte[Math.Max(most, s_utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, s_utf8);
        s_utf8[n] = 0;
        return s_utf8;
    }

    private static Font LoadFace(string path, int size, int[] codepoints)
    {
        Font font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) throw new InvalidOperationException($"The font {path} could not be loaded (is the window open?).");
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // Printable ASCII, Latin-1 and the symbols the menus use (arrows, stars, gems, ticks, music notes, a gear)
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x2302, 0x2605, 0x2606, 0x2665, 0x2666,
            0x266A, 0x266B, 0x2699, 0x2713, 0x2714, 0x2717, 0x2718, 0x25B6, 0x25C0, 0x25CF, 0x2016,
        });
        return list.ToArray();
    }
}
