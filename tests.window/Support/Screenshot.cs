/*
 * Turns a picture file into a managed RGBA array, so that tests can assert on pixel counts and
 * mean colours after the native image is gone. Load is the way in, since the constructor is
 * private, and Count and Mean read through the indexer. Rectangles include x0, y0 and exclude x1,
 * y1.
 */
using Raylib_cs;

namespace Rollaway.WindowTests;

/// <summary>A PNG read back into memory for pixel checks (Raylib decodes it on the CPU; no window needed).</summary>
internal sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Pixels lie row by row from the top: in a picture 1280 wide, (3, 2) is element 2 * 1280 + 3 =
    /// 2563.
    /// </summary>
    public Color this[int x, int y] => _pixels[y * Width + x];

    public static unsafe Screenshot Load(string path)
    {
        Image image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable PNG.");
        try
        {
            // The span below reads four bytes per pixel as a Color, so the image must be in this
            // format first.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color[image.Width * image.Height];
            new ReadOnlySpan<Color>(image.Data, pixels.Length).CopyTo(pixels);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How many pixels of the rectangle pass the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        // Clipped to the picture, so a rectangle wholly outside counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(this[x, y])) n++;
            }
        }
        return n;
    }

    /// <summary>The mean colour of a rectangle (r, g, b).</summary>
    public (float R, float G, float B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // Not clipped as in Count: the rectangle must lie inside the picture and hold at least one
        // pixel, since the sums are divided by n.
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color c = this[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }
}
