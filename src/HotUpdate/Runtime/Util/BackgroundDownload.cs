using System.Collections;
using System.Globalization;
using KilnEngine;

namespace HotUpdate;

/// <summary>
/// The background download. Phones hand such a transfer to the operating system, which carries it
/// on while the game is closed; the desktop has no such service, so here the transfer is the
/// resuming HTTP download, and the next start picks up the partial file where it stopped.
/// </summary>
#pragma warning disable IDE1006 // the downloader keeps the boot's field names
public sealed class BackgroundDownload : Download
{
    /// <summary>Polling interval in seconds.</summary>
    public float m_ProgressRefreshTime = 0.2f;

    public override IEnumerator Start(string url, string filePath, OnComplete onComplete, Action<float, int>? onProgress)
    {
        var transfer = new HttpDownLoad { m_ProgressRefreshTime = m_ProgressRefreshTime };
        yield return transfer.Start(url, filePath, (success, code) =>
        {
            Progress = transfer.Progress;
            // A failure always carries a code, so the caller never reads it as "no error".
            onComplete(success, success || code != HUErrorCode.E_OK ? code : HUErrorCode.E_HTTP_HEADER_FAIL);
        }, (progress, bytes) =>
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Background Download Progress:{0}", progress));
            Progress = progress;
            onProgress?.Invoke(progress, bytes);
        });
    }
}
#pragma warning restore IDE1006
