namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot and the scripts use
public partial class HotUpdateBoot
{
    /// <summary>One patch archive of the current run: where it comes from, where it goes, how its attempts went.</summary>
    public class PatchInfo
    {
        /// <summary>The version the archive brings the data folder to.</summary>
        public string Version = "";

        /// <summary>"patch_{from}_{to}": the archive's name, and the name its signature must be made for.</summary>
        public string Name = "";

        /// <summary>A slot for an expected digest; the patch step leaves it empty and fetches the MD5 text instead.</summary>
        public string Md5 = "";

        public string Md5Url = "";

        /// <summary>Where the archive's signature is; checked only when the package packs a public key.</summary>
        public string SigUrl = "";

        public string DownloadUrl = "";

        public string SavePath = "";

        /// <summary>The archive's size in bytes, as the server reports it.</summary>
        public long Size;

        /// <summary>Failed download attempts so far.</summary>
        public int TryTimes;

        /// <summary>The archive has been downloaded and verified.</summary>
        public bool Success;

        /// <summary>The <see cref="HUErrorCode"/> of the last failed attempt.</summary>
        public int ErrorCode;
    }
}
#pragma warning restore IDE1006
