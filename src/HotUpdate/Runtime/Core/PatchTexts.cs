using System.Globalization;

namespace HotUpdate;

/// <summary>The patch download's texts on the boot screen: transfer rate and percentage.</summary>
internal static class PatchTexts
{
    /// <summary>Bytes that arrived in one report interval as a rate: whole kilobytes below 100 KB/s (halves to even), else megabytes with one decimal.</summary>
    public static string Speed(int bytes, float interval)
    {
        // In single precision, as the interval is: 1,536 bytes in 0.2 s is exactly 7.5 KB and rounds to 8.
        float speed = bytes / interval;
        return speed < 102_400
            ? string.Format(CultureInfo.InvariantCulture, "{0}KB", float.Round(speed / 1024, MidpointRounding.ToEven))
            : string.Format(CultureInfo.InvariantCulture, "{0:F1}MB", speed / 1_048_576);
    }

    /// <summary>The progress as a whole percentage, cut toward zero and held between 0 and 100.</summary>
    public static string Percent(float progress) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", Math.Clamp((int)(progress * 100), 0, 100));

    /// <summary>"下载补丁(i/n) 进度:(done/total)  rate/秒".</summary>
    public static string DownloadTip(string content, float totalMegabytes, float progress, string speed) =>
        string.Format(CultureInfo.InvariantCulture, "{0} 进度:({1:F1}MB/{2:F1}MB)  {3}/秒", content, totalMegabytes * progress, totalMegabytes, speed);
}
