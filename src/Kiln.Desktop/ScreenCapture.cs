using Raylib_cs;

namespace KilnEngine.Desktop;

/// <summary>Reads back what has been drawn to the window this frame.</summary>
public static class ScreenCapture
{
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
