using System.Diagnostics;

namespace KilnEngine;

/// <summary>Hands a URL to the desktop's opener as one argument, never through a shell.</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        using var process = Process.Start(info);
    }

    /// <summary>
    /// Opens the folder that holds the file in the desktop's file browser, without waiting for it. Only an existing
    /// folder is handed on: the opener would open a file in its place with whatever program it picks.
    /// </summary>
    public static void RevealFile(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"there is no folder {folder} to show");
        }

        Open(folder);
    }
}
