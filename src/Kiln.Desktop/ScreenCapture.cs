using Raylib_cs;

namespace KilnEngine.Desktop;

/// <summary>Reads back what has been drawn to the window this frame.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// The window's pixels drawn so far this frame: RGBA, rows from the top. Call before the end of drawing.
    /// </summary>
    public static unsafe (int Width, int Height, byte[] Rgba) ReadPixels()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Saves the window's pixels as a PNG. Call after rendering and before the end of drawing:
    /// once the buffers are swapped the back buffer is undefined.
    /// </summary>
    public static void SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // The encoder picks the format by extension, so the temporary name keeps ".png".
        string temporary = full + ".partial.png";
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temporary))
            {
                throw new IOException($"Could not write the screenshot to '{temporary}'.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        File.Move(temporary, full, overwrite: true);
    }
}
