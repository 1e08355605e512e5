using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using KilnEngine;
using KilnEngine.Net;

namespace HotUpdate;

/// <summary>The boot's downloads: one patch file with its MD5 check, plain files with progress, a new package.</summary>
public static partial class HotUpdateUtil
{
    private const int Md5TimeoutSeconds = 5;

    /// <summary>
    /// True to download through <see cref="BackgroundDownload"/>, false for <see cref="HttpDownLoad"/>:
    /// the client configuration's "enable_background_download", true when it is absent.
    /// </summary>
    public static bool UseBackgroundDownload
    {
        get
        {
            switch (HotUpdateConfig.Instance.TryGetClientCfg("enable_background_download", false))
            {
                case null:
                    return true;
                case bool flag:
                    return flag;
                default:
                    SimpleLog.LogWarning("client.json 的 \"enable_background_download\" 不是 true 或 false，使用后台下载");
                    return true;
            }
        }
    }

    /// <summary>
    /// A routine that downloads <paramref name="patchPath"/> to <paramref name="savePath"/>, resuming an
    /// earlier transfer where it can, then checks the file against the MD5 text at
    /// <paramref name="md5Path"/>. <paramref name="totalCallback"/> gets (success, code) once at the end;
    /// <paramref name="singleCallback"/> gets (progress, bytes since the previous report) meanwhile.
    /// </summary>
    public static IEnumerator DownloadSingleFile(string patchPath, string savePath, string md5Path, Action<bool, int> totalCallback, Action<float, int>? singleCallback)
    {
        Download downloader = UseBackgroundDownload ? new BackgroundDownload() : new HttpDownLoad();
        bool success = false;
        int code = HUErrorCode.E_OK;
        yield return downloader.Start(patchPath, savePath, (ok, result) =>
        {
            success = ok;
            code = result;
        }, singleCallback);
        if (!success)
        {
            totalCallback(false, code);
            yield break;
        }
        yield return DoCheckFileMD5(savePath, md5Path, totalCallback);
    }

    /// <summary>
    /// A routine that compares the file's upper-case MD5 with the text at <paramref name="targetPath"/>
    /// (exactly, case and line ends included): (true, 0) when equal, else (false, 105).
    /// </summary>
    public static IEnumerator DoCheckFileMD5(string savePath, string targetPath, Action<bool, int> callback)
    {
        // A file the downloader found whole (from an earlier run) is read again, up to the largest download: beside
        // the frames, while the MD5 text is fetched. One digested on its way in costs no frame.
        Task<string?> digesting = DownloadDigests.Md5Of(savePath) is { } known
            ? Task.FromResult<string?>(Convert.ToHexString(known))
            : OffFrameWork.Run(() => GetFileMD5(savePath));
        bool fetched = false;
        string? text = null;
        string? why = null;
        yield return WebUtil.WebRequestGetText(targetPath, (ok, body, reason) => (fetched, text, why) = (ok, body, reason), Md5TimeoutSeconds, RemoteTextLimits.DigestBytes);
        yield return OffFrameRequest.Wait(digesting);
        string? md5 = digesting.GetAwaiter().GetResult();
        if (!fetched)
        {
            Log.Warning("MD5 text not fetched [" + targetPath + "]: " + why);
        }
        if (fetched && md5 != null && string.Equals(text, md5, StringComparison.Ordinal))
        {
            callback(true, HUErrorCode.E_OK);
            yield break;
        }
        if (fetched && md5 != null)
        {
            Log.Warning($"`{md5}`:`{text}`");
        }
        callback(false, HUErrorCode.E_MD5_FAILED);
    }

    /// <summary>The MD5 of the file's content as 32 upper-case hexadecimal digits, or null (logged) when it cannot be read.</summary>
    public static string? GetFileMD5(string filePath)
    {
        // A file the downloader has just written whole was digested on the way in.
        if (DownloadDigests.Md5Of(filePath) is { } known)
        {
            return Convert.ToHexString(known);
        }
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 128 * 1024);
            return Convert.ToHexString(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "计算文件({0})的md5失败:{1}", filePath, e.Message));
            return null;
        }
    }

    /// <summary>
    /// A routine that downloads <paramref name="url"/> whole into <paramref name="savePath"/>, reporting
    /// the request's progress about 30 times a second, and hands the finished request to <paramref name="callback"/>.
    /// </summary>
    public static IEnumerator DownloadFileInCo(string url, string savePath, Action<HttpRequest>? callback, Action<float>? progressCallback)
    {
        Log.Info($"Down file from {url} to {savePath}");
        string? folder = Path.GetDirectoryName(savePath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            Log.Info($"Directory {folder} not exist, create it.");
            PathUtil.CreateDirectoryRecursively(folder);
        }
        using HttpRequest request = HttpRequest.GetToFile(url, savePath);
        request.Send();
        while (!request.IsFinished)
        {
            yield return new WaitForSeconds(0.033f);
            progressCallback?.Invoke(request.DownloadProgress);
        }
        if (request.Result == HttpResult.Success)
        {
            Log.Info(WRToString(request));
            Log.Info($"Download ok, save to : {savePath}");
        }
        else
        {
            Log.Error($"Download to {savePath} failed, error : {WRToString(request)}");
        }
        callback?.Invoke(request);
    }

    /// <summary>A routine that downloads a new application package to <paramref name="savePath"/>, replacing an older file.</summary>
    public static IEnumerator DoDownloadApkAsync(string apkPath, string savePath, Action<float>? progress, Action<bool>? callback)
    {
        if (File.Exists(savePath))
        {
            File.Delete(savePath);
        }
        HttpRequest? finished = null;
        yield return DownloadFileInCo(apkPath, savePath, request => finished = request, progress);
        if (finished is { Result: HttpResult.Success })
        {
            callback?.Invoke(true);
            yield break;
        }
        Log.Warning("Download failed : " + (finished is null ? "no answer" : WRToString(finished)));
        callback?.Invoke(false);
    }

    /// <summary>One line describing a request: finished or not, how it ended, the HTTP status.</summary>
    public static string WRToString(HttpRequest wr) =>
        string.Format(CultureInfo.InvariantCulture, "WebRequest: isDone = {0}, result = {1}, Code = {2}", wr.IsFinished, wr.Result, wr.ResponseCode);
}
