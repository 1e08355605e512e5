using System.Collections;
using System.Diagnostics;
using System.Globalization;
using KilnEngine;
using KilnEngine.Net;

namespace HotUpdate;

/// <summary>
/// Downloads over HTTP with a ranged GET, resuming what an earlier attempt left in the file. The
/// length query, the wait for the GET's headers and the body run on thread-pool threads; the routine
/// yields frames meanwhile and polls the body five times a second. A body slower than the stack's floor
/// (<see cref="HttpStack.Floor"/>) ends as a read time-out.
/// </summary>
#pragma warning disable IDE1006 // the downloader keeps the boot's field names
public sealed class HttpDownLoad : Download
{
    private const int BlockSize = 128 * 1024;
    private const int RequestTimeoutMs = 5000;

    /// <summary>Set by the body reader as its last act.</summary>
    private volatile bool m_IsDone;

    /// <summary>Bytes of the file written so far, the resumed part included.</summary>
    private volatile int m_CurrLength;

    private int m_LastLength;

    /// <summary>Polling interval in seconds.</summary>
    public float m_ProgressRefreshTime = 0.2f;

    private volatile bool _abandoned;
    private Task<StreamedResponse>? _sending;
    private Task? _reader;
    private FileStream? _file;
    private StreamedResponse? _response;
    private (byte[] Md5, byte[] Sha256)? _digests;
    private IDisposable? _inFlight;

    public override IEnumerator Start(string url, string filePath, OnComplete onComplete, Action<float, int>? onPregress)
    {
        int total;
        try
        {
            string? folder = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                PathUtil.CreateDirectoryRecursively(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("http dowanload fail:" + e.Message);
            onComplete(false, HUErrorCode.E_HTTP_CONN_FAIL);
            yield break;
        }

        // The length query and the wait for the GET's headers run off the frame: a slow server must not freeze the screen.
        Task<int> lengthQuery = OffFrameRequest.Start(() => GetLength(url));
        yield return OffFrameRequest.Wait(lengthQuery);
        total = lengthQuery.Result;
        if (total == 0)
        {
            onComplete(false, m_ErrorCode);
            yield break;
        }

        if (!OpenFile(filePath, total, out int existing, out bool complete))
        {
            onComplete(false, HUErrorCode.E_HTTP_CONN_FAIL);
            yield break;
        }
        if (complete)
        {
            onComplete(true, m_ErrorCode);
            yield break;
        }

        // Quitting, a retry or a scene reload ends this routine early: the reader is then stopped and
        // the file closed, so a later download of the same file never shares it with this one.
        Action abandon = Abandon;
        App.QuitRequested += abandon;
        bool started = false;
        try
        {
            _sending = OffFrameRequest.Start(() => StreamedHttp.Get(url, existing >= 1 ? existing : -1, -1, RequestTimeoutMs));
            yield return OffFrameRequest.Wait(_sending);
            started = StartReading(existing, total);
            while (started && !m_IsDone)
            {
                if (onPregress != null)
                {
                    int cur = m_CurrLength;
                    Progress = (float)cur / total;
                    onPregress(Progress, cur - m_LastLength);
                    m_LastLength = cur;
                }
                yield return new WaitForSeconds(m_ProgressRefreshTime);
            }
        }
        finally
        {
            App.QuitRequested -= abandon;
            if (!m_IsDone)
            {
                abandon();
            }
        }
        if (!started)
        {
            onComplete(false, HUErrorCode.E_HTTP_CONN_FAIL);
            yield break;
        }

        try
        {
            _response?.Dispose();
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("http dowanload fail:" + e.Message);
            onComplete(false, HUErrorCode.E_CLOSE_FAIL);
            yield break;
        }

        int length = m_CurrLength;
        if (length == total && _digests is { } digests)
        {
            DownloadDigests.Remember(filePath, digests.Md5, digests.Sha256);
        }
        Log.Info($"Finish http download,IsDone:{m_IsDone}, m_CurrLength：{length}, totalLength:{total}");
        if (length == total)
        {
            onComplete(true, m_ErrorCode);
        }
        else
        {
            onComplete(false, length < total ? HUErrorCode.E_HTTP_DISCONNECT : HUErrorCode.E_DATA_ERROR);
        }
    }

    /// <summary>
    /// Opens the file and decides whether to resume: <paramref name="complete"/> when it already holds the
    /// announced length. False (after closing it and logging) when it cannot be opened.
    /// </summary>
    private bool OpenFile(string filePath, int total, out int existing, out bool complete)
    {
        complete = false;
        existing = 0;
        try
        {
            // No other writer may share the file while this download holds it.
            FileStream file = _file = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            existing = unchecked((int)file.Length);
            if (existing >= total)
            {
                file.Dispose();
                complete = true;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file?.Dispose();
            Log.Error("http dowanload fail:" + e.Message);
            return false;
        }
    }

    /// <summary>Takes the GET's response and starts the reader; false (after closing what was opened and logging) when the GET failed.</summary>
    private bool StartReading(int existing, int total)
    {
        FileStream file = _file!;
        try
        {
            StreamedResponse response = _response = _sending!.GetAwaiter().GetResult();
            _inFlight = HttpRequest.TrackTransfer();
            long announced = response.ContentLength;
            if (announced < 1)
            {
                m_IsDone = true;
                _inFlight.Dispose();
                return true;
            }
            if (existing >= 1)
            {
                file.Position = existing;
                Log.Info($"Continue to http download file, offset:{existing}");
            }
            m_CurrLength = existing;
            TransferFloor floor = HttpStack.Floor;
            _reader = Task.Run(() => ReadBody(response, file, existing, total, floor));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or ArgumentException or NotSupportedException)
        {
            _response?.Dispose();
            _file?.Dispose();
            _inFlight?.Dispose();
            Log.Error("http dowanload fail:" + e.Message);
            return false;
        }
    }

    private void ReadBody(StreamedResponse body, FileStream file, int existing, int total, TransferFloor floor)
    {
        using var digests = new DigestPipeline();
        try
        {
            byte[] buffer = new byte[BlockSize];
            // A resumed file's digests start from the part an earlier attempt wrote.
            for (long offset = 0; offset < existing && !_abandoned;)
            {
                int read = RandomAccess.Read(file.SafeFileHandle, buffer.AsSpan(0, (int)Math.Min(BlockSize, existing - offset)), offset);
                if (read < 1)
                {
                    break;
                }
                digests.Append(buffer.AsSpan(0, read));
                offset += read;
            }
            TransferWatch watch = floor.Watch(existing);
            while (!_abandoned)
            {
                int read = body.Read(buffer, RequestTimeoutMs);
                if (read < 1 || _abandoned)
                {
                    break;
                }
                file.Write(buffer, 0, read);
                digests.Append(buffer.AsSpan(0, read));
                m_CurrLength += read;
                // The announced length caps the body: once past it the file can only be wrong.
                if (m_CurrLength > total)
                {
                    break;
                }
                // Too slow ends the read; what arrived stays in the file, so the next attempt resumes it.
                watch.Check(m_CurrLength, total);
            }
            if (!_abandoned && m_CurrLength == total)
            {
                _digests = digests.Finish();
            }
        }
        catch (Exception e)
        {
            if (!_abandoned)
            {
                Log.Error("http download fail:" + e.Message);
            }
        }
        finally
        {
            m_IsDone = true;
            // After the flag, so a loop that waits for transfers in flight finds it set.
            _inFlight?.Dispose();
        }
    }

    private void Abandon()
    {
        _abandoned = true;
        if (_response == null && _sending is { } sending)
        {
            // A GET still waiting for its headers: its response, when it comes, is closed unread.
            sending.ContinueWith(static t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }
        _response?.Dispose();
        _reader?.Wait(RequestTimeoutMs);
        _file?.Dispose();
    }
}
#pragma warning restore IDE1006
