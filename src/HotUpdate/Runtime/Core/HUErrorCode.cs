namespace HotUpdate;

/// <summary>The boot's failure codes, shared by the boot controller and the downloaders.</summary>
#pragma warning disable IDE1006 // the codes keep the names the downloaders and the scripts know them by
public static class HUErrorCode
{
    /// <summary>No failure.</summary>
    public const int E_OK = 0;

    /// <summary>Closing a finished download failed.</summary>
    public const int E_CLOSE_FAIL = 100;

    /// <summary>A download could not be set up or started.</summary>
    public const int E_HTTP_CONN_FAIL = 101;

    /// <summary>A download ended with fewer bytes than announced.</summary>
    public const int E_HTTP_DISCONNECT = 102;

    /// <summary>A length or header could not be obtained; also a version missing from the remote list, or a patch size unknown.</summary>
    public const int E_HTTP_HEADER_FAIL = 103;

    /// <summary>A download ended with more bytes than announced.</summary>
    public const int E_DATA_ERROR = 104;

    /// <summary>The MD5 check of a downloaded file failed.</summary>
    public const int E_MD5_FAILED = 105;

    /// <summary>The installed package is older than the version the remote configuration forces.</summary>
    public const int E_VERSION_LOW = 106;
}
#pragma warning restore IDE1006
