using System.Collections;
using KilnEngine;
using KilnEngine.Net;

namespace HotUpdate;

/// <summary>Base of the downloaders: one object brings one remote file to one local path.</summary>
#pragma warning disable IDE1006 // the downloaders keep the boot's field names
public abstract class Download
{
    /// <summary>Time-out of the length query, as of every other request of the boot.</summary>
    protected const int LengthQueryTimeoutMs = 5000;

    /// <summary>Called once at the end of every download routine that runs to its end.</summary>
    public delegate void OnComplete(bool success, int code);

    /// <summary>Fraction of the file present, 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Set only by a failed length query (<see cref="HUErrorCode.E_HTTP_HEADER_FAIL"/>).</summary>
    protected int m_ErrorCode = HUErrorCode.E_OK;

    /// <summary>
    /// A routine that downloads <paramref name="url"/> to <paramref name="filePath"/>, reporting
    /// (progress, bytes since the previous report) meanwhile and (success, code) once at the end.
    /// </summary>
    public abstract IEnumerator Start(string url, string filePath, OnComplete onComplete, Action<float, int>? onProgress);

    /// <summary>
    /// The announced length of <paramref name="url"/> by a HEAD request, cut to 32 bits (-1 when the
    /// server sends none); 0 when the request fails, which sets <see cref="m_ErrorCode"/> to 103.
    /// </summary>
    protected int GetLength(string url)
    {
        try
        {
            return unchecked((int)StreamedHttp.HeadLength(url, LengthQueryTimeoutMs));
        }
        catch (HttpRequestException e)
        {
            Log.Warning("http head fail:" + e.Message);
            m_ErrorCode = HUErrorCode.E_HTTP_HEADER_FAIL;
            return 0;
        }
    }
}
#pragma warning restore IDE1006
