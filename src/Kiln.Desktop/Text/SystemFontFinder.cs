using System.Diagnostics;

namespace KilnEngine.Desktop.Text;

/// <summary>
/// Finds the fonts text is drawn with through fontconfig: a sans-serif face for Latin text, then
/// a face with Chinese glyphs (Droid Sans Fallback when installed). Only TrueType and OpenType
/// files are taken, since those are what the glyph rasteriser reads.
/// </summary>
internal static class SystemFontFinder
{
    /// <summary>The codepoint asked for when looking for a Chinese face (中).</summary>
    public const int ChineseProbe = 0x4E2D;

    private const string PreferredChineseFile = "DroidSansFallbackFull.ttf";

    /// <summary>The faces to draw with, first match wins per codepoint, and what is missing.</summary>
    public static (IReadOnlyList<FontFace> Faces, IReadOnlyList<string> Warnings) Find()
    {
        var faces = new List<FontFace>();
        var warnings = new List<string>();
        string? latin = Run("fc-match", "-f", "%{file}", "sans-serif");
        if (latin is null)
        {
            warnings.Add("fontconfig (fc-match) is not available: text is drawn with the built-in font, which has ASCII glyphs only. Install fontconfig and fonts-droid-fallback.");
            return (faces, warnings);
        }
        AddFace(faces, latin.Trim());

        string? chinese = Run("fc-list", "-f", "%{file}\n", $":charset={ChineseProbe:x}");
        var candidates = (chinese ?? "")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(IsReadableFormat)
            .OrderBy(path => path.EndsWith(PreferredChineseFile, StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(path => path, StringComparer.Ordinal)
            .ToList();
        if (!faces.Any(face => face.Coverage.Contains(ChineseProbe)))
        {
            if (candidates.Count == 0 || !AddFace(faces, candidates[0]))
            {
                warnings.Add("No font with Chinese glyphs was found through fontconfig: Chinese text draws as '?'. Install fonts-droid-fallback.");
            }
        }
        if (faces.Count == 0)
        {
            warnings.Add("fontconfig found no TrueType or OpenType font: text is drawn with the built-in font, which has ASCII glyphs only.");
        }
        return (faces, warnings);
    }

    private static bool AddFace(List<FontFace> faces, string path)
    {
        if (!IsReadableFormat(path) || !File.Exists(path) || faces.Any(face => face.Path == path))
        {
            return false;
        }
        string? charset = Run("fc-query", "-f", "%{charset}", path);
        if (string.IsNullOrWhiteSpace(charset))
        {
            return false;
        }
        faces.Add(new FontFace(path, FontCoverage.Parse(charset)));
        return true;
    }

    private static bool IsReadableFormat(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs a fontconfig tool; null when it is missing or fails.</summary>
    private static string? Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start);
            if (process is null) { return null; }
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
