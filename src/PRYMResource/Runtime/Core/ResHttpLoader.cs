using System.Collections;
using KilnEngine;
using KilnEngine.Net;

namespace PRYMResource.Runtime;

/// <summary>
/// Downloads one slice of a remote file (<c>length</c> bytes from <c>offset</c>) into a local file
/// with an HTTP/1.0 range request. The body is read on a thread-pool work item while the routine
/// polls it ten times a second; <see cref="Stop"/> ends the transfer early. One loader serves one
/// download: once stopped it stays stopped.
/// </summary>
#pragma warning disable IDE1006 // the loader keeps the resource package's field names
public sealed class ResHttpLoader
{
    private const int BlockSize = 128 * 1024;
    private const int RequestTimeoutMs = 5000;

    /// <summary>Called once at the end of a download: (true, null) or (false, the error text).</summary>
    public delegate void OnComplete(bool success, string? error);

    private string? m_Error;
    private volatile bool m_IsDone;
    private volatile bool m_IsStop;
    private volatile int m_CurrLength;
    private FileStream? m_FileStream;
    private StreamedResponse? m_HttpResponse;
    private Task? _reader;
    private IDisposable? _inFlight;

    /// <summary>Bytes received divided by the length asked for, 0 to 1; moves only while a progress callback is given.</summary>
    public float Progress { get; private set; }

    /// <summary>The last error text, or null before the first download.</summary>
    public string? GetLastError() => m_Error;

    /// <summary>
    /// A routine that downloads bytes <paramref name="offset"/> to <paramref name="offset"/> +
    /// <paramref name="length"/> − 1 of <paramref name="url"/> into <paramref name="filePath"/>
    /// (replacing the file), calling <paramref name="onPregress"/> with the file's name and the
    /// progress meanwhile and <paramref name="onComplete"/> once at the end.
    /// </summary>
    public IEnumerator Start(string url, string filePath, int offset, int length, OnComplete onComplete, Action<string, float>? onPregress)
    {
        m_Error = "";
        int total = length;
        string? folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            PathUtil.CreateDirectoryRecursively(folder);
        }

        if (!Begin(url, filePath, offset, length))
        {
            onComplete(false, m_Error);
            yield break;
        }

        string fileName = PathUtil.GetFileName(filePath, false);
        try
        {
            while (!m_IsDone)
            {
                if (onPregress != null)
                {
                    Progress = (float)m_CurrLength / total;
                    onPregress(fileName, Progress);
                }
                yield return new WaitForSeconds(0.1f);
            }
        }
        finally
        {
            // A routine ended early (its component gone, the scene reloaded) stops its reader too.
            if (!m_IsDone)
            {
                m_IsStop = true;
                m_HttpResponse?.Dispose();
                _reader?.Wait(RequestTimeoutMs);
                m_FileStream?.Dispose();
            }
        }

        try
        {
            m_HttpResponse?.Dispose();
            m_FileStream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Error = $"reshttploader error {e.Message} / {e}";
            Log.Error(m_Error);
            onComplete(false, m_Error);
            yield break;
        }

        int received = m_CurrLength;
        Log.Info($"Finish http download,IsDone:{m_IsDone}, m_CurrLength：{received}, totalLength:{total}");
        if (received == total)
        {
            onComplete(true, null);
        }
        else if (received > total)
        {
            onComplete(false, "uknow error");
        }
        else
        {
            m_Error = $"下载数据长度异常 当前长度【{received}】, 目标长度【{total}】";
            Log.Error(m_Error);
            onComplete(false, m_Error);
        }
    }

    /// <summary>Ends the transfer: the reader drops what it reads from now on, and the file and response are closed.</summary>
    public void Stop()
    {
        m_IsStop = true;
        try
        {
            m_FileStream?.Dispose();
            m_HttpResponse?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Stop http Exception:" + e.Message + "\n" + e.StackTrace);
        }
        Log.Warning("停止一个下载进程");
    }

    /// <summary>The announced length of <paramref name="url"/> by an HTTP/1.0 HEAD request, cut to 32 bits; 0 (with the error kept) when it fails.</summary>
    public int GetLength(string url)
    {
        try
        {
            return unchecked((int)StreamedHttp.HeadLength(url, RequestTimeoutMs, http10: true));
        }
        catch (HttpRequestException e)
        {
            m_Error = $"http get head error:{e.Message}, url:{url}";
            Log.Error(m_Error);
            return 0;
        }
    }

    private bool Begin(string url, string filePath, int offset, int length)
    {
        try
        {
            m_FileStream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            _inFlight = HttpRequest.TrackTransfer();
            m_HttpResponse = StreamedHttp.Get(url, offset, (long)offset + length - 1, RequestTimeoutMs, http10: true);
            if (m_HttpResponse.ContentLength < 1)
            {
                m_IsDone = true;
                _inFlight.Dispose();
                return true;
            }
            m_CurrLength = 0;
            m_IsDone = false;
            StreamedResponse body = m_HttpResponse;
            FileStream file = m_FileStream;
            _reader = Task.Run(() => ReadBody(body, file, length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or ArgumentException or NotSupportedException)
        {
            m_HttpResponse?.Dispose();
            m_FileStream?.Dispose();
            _inFlight?.Dispose();
            m_Error = $"download error {e.Message} / {e}";
            Log.Error(m_Error);
            return false;
        }
    }

    private void ReadBody(StreamedResponse body, FileStream file, int length)
    {
        try
        {
            byte[] buffer = new byte[BlockSize];
            while (true)
            {
                int read = body.Read(buffer, RequestTimeoutMs);
                if (read < 1)
                {
                    break;
                }
                Log.Info($"read len={read}");
                if (m_IsStop)
                {
                    break;
                }
                file.Write(buffer, 0, read);
                m_CurrLength += read;
                // The length asked for caps the body: once past it the slice can only be wrong.
                if (m_CurrLength > length)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            m_Error = $"DownloadError {e.Message} / {e}";
            Log.Error(m_Error);
        }
        finally
        {
            m_IsDone = true;
            // After the flag, so a loop that waits for transfers in flight finds it set.
            _inFlight?.Dispose();
        }
    }
}
#pragma warning restore IDE1006
