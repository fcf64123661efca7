using Raylib_cs;

namespace Rollaway.WindowTests;

/// <summary>Draws one frame of a 3D view in the open window and reads its pixels back, row by row from the top.</summary>
internal static class ScreenPixels
{
    public static unsafe Color[] Draw(Camera3D camera, Color clear, Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Raylib.BeginMode3D(camera);
        draw();
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<Color>(image.Data, image.Width * image.Height).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
