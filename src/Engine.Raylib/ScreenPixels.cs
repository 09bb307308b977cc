using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>The picture drawn so far this frame, read back for comparisons.</summary>
static class ScreenPixels
{
    /// <summary>RGBA bytes, rows from the top.</summary>
    public static unsafe byte[] Read()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        UnloadImage(img);
        return bytes;
    }
}
