using Raylib_cs;

namespace Rollaway.Engine.Desktop;

/// <summary>A square RGBA picture for the window's icon and for PNG files.</summary>
public static class IconImage
{
    /// <summary>Sets the open window's icon from <paramref name="rgba"/> (rows top to bottom).</summary>
    public static unsafe void SetOnWindow(byte[] rgba, int size)
    {
        Check(rgba, size);
        fixed (byte* data = rgba) Raylib.SetWindowIcon(Wrap(data, size));
    }

    /// <summary>Writes <paramref name="rgba"/> as a PNG file; false when the file cannot be written.</summary>
    /// <remarks>Needs no window.</remarks>
    public static unsafe bool WritePng(byte[] rgba, int size, string path)
    {
        Check(rgba, size);
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The library reports every saved file; the caller says what it wrote
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* data = rgba) return Raylib.ExportImage(Wrap(data, size), path);
    }

    private static unsafe Image Wrap(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static void Check(byte[] rgba, int size)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (size <= 0 || rgba.Length != size * size * 4) throw new ArgumentException("An icon is size x size RGBA pixels.", nameof(rgba));
    }
}
