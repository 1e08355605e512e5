using System.Collections;
using System.Globalization;
using Kiln.Util.Digests;
using KilnEngine;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot and the scripts use
public partial class HotUpdateBoot
{
    private const int MaxPatchAttempts = 4;

    /// <summary>The most archives one update may chain; a longer chain fails with 103 before anything is asked.</summary>
    public const int MaxChainedVersions = 1000;

    /// <summary>Size requests of the archives in flight at once.</summary>
    private const int SizeRequestsInFlight = 8;
    private const float DownloadReportInterval = 0.2f;

    /// <summary>The patch archives of the current run, in the order they apply.</summary>
    public List<PatchInfo> m_PatchList = [];

    /// <summary>The packed public key the archives of this run are checked against; null when none is packed.</summary>
    private string? _patchPublicKey;

    /// <summary>The patch step: brings the writable data folder from its current version to the newest one on the server.</summary>
    public IEnumerator DoUpdatePatch()
    {
        HotUpdateConfig config = HotUpdateConfig.Instance;
        if (config.IsNewestVersion())
        {
            SimpleLog.Log("当前是最新版本[" + config.CurrentVersion + "],无需更新补丁");
            RemoveLeftDownloads();
            yield break;
        }
        yield return StepCall(InitPatchInfos);
        yield return StepCall(DownLoadAllPatchs);
        yield return StepCall(UnzipAllPatchs);
        yield return StepCall(ClearCacheFiles);
        yield return StepCall(OnUpdateCompleted);
    }

    /// <summary>
    /// Works out the archives from the current version to the newest (at most <see cref="MaxChainedVersions"/>),
    /// asking the server for each one's size without holding the frame.
    /// </summary>
    public IEnumerator InitPatchInfos()
    {
        HotUpdateConfig config = HotUpdateConfig.Instance;
        List<string> versions = config.GetRemoteVersions();
        // The list is not signed, and its lines become archive names and file paths: each must be a plain version.
        int bad = versions.FindIndex(v => !HotUpdateConfig.IsVersionText(v));
        if (bad >= 0)
        {
            m_ErrorCode = HUErrorCode.E_HTTP_HEADER_FAIL;
            m_ErrorMessage = string.Format(CultureInfo.InvariantCulture, "版本错误！远端版本列表第{0}行不是版本号：[{1}]", bad + 1, versions[bad]);
            yield break;
        }
        int k = versions.IndexOf(config.CurrentVersion ?? "");
        if (k < 0)
        {
            m_ErrorCode = HUErrorCode.E_HTTP_HEADER_FAIL;
            m_ErrorMessage = "版本错误！本地版本在远端版本列表中找不到";
            yield break;
        }
        int count = versions.Count - 1 - k;
        if (count > MaxChainedVersions)
        {
            m_ErrorCode = HUErrorCode.E_HTTP_HEADER_FAIL;
            m_ErrorMessage = string.Format(CultureInfo.InvariantCulture, "版本错误！一次更新需要连续更新{0}个版本，超过上限{1}", count, MaxChainedVersions);
            yield break;
        }
        string dir = config.GetDownloadPatchUrlDir(0);
        var list = new List<PatchInfo>(count);
        for (int i = k; i < versions.Count - 1; i++)
        {
            string name = SignedNames.Patch(versions[i], versions[i + 1]);
            list.Add(new PatchInfo
            {
                Version = versions[i + 1],
                Name = name,
                DownloadUrl = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.zip", dir, name),
                Md5Url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.txt", dir, name),
                SigUrl = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.sig", dir, name),
                SavePath = string.Format(CultureInfo.InvariantCulture, "{0}/Download/{1}.zip", App.persistentDataPath, name),
            });
        }
        // The sizes are asked off the frame, a few at a time, and taken in order: the screen keeps drawing however
        // slowly the server answers, and the first archive without a size is the one the failure names.
        var sizes = new Task<long>[count];
        int asked = 0;
        for (int i = 0; i < count; i++)
        {
            for (; asked < count && asked < i + SizeRequestsInFlight; asked++)
            {
                string url = list[asked].DownloadUrl;
                sizes[asked] = OffFrameRequest.Start(() => config.GetFileSizeWithUrl(url));
            }
            yield return OffFrameRequest.Wait(sizes[i]);
            list[i].Size = sizes[i].Result;
            if (list[i].Size < 0)
            {
                m_ErrorCode = HUErrorCode.E_HTTP_HEADER_FAIL;
                m_ErrorMessage = "补丁获取失败 \n url:[" + list[i].DownloadUrl + "]";
                yield break;
            }
        }
        m_PatchList = list;
        _patchPublicKey = PatchSignature.PackedPublicKey();
        if (_patchPublicKey is null)
        {
            SimpleLog.LogWarning("client.json 没有 " + PatchSignature.KeyName + "：补丁只做 MD5 校验，不校验签名");
        }
    }

    /// <summary>Downloads every archive in order, each with up to four attempts one second apart.</summary>
    public IEnumerator DownLoadAllPatchs()
    {
        SimpleLog.Log("DownLoadAllPatch 开始下载补丁");
        for (int i = 0; i < m_PatchList.Count; i++)
        {
            PatchInfo info = m_PatchList[i];
            if (!IsDownloadPath(info.SavePath, out string reason))
            {
                m_ErrorCode = HUErrorCode.E_HTTP_HEADER_FAIL;
                m_ErrorMessage = "补丁保存路径不在下载目录内\n path:[" + info.SavePath + "]：" + reason;
                yield break;
            }
            while (true)
            {
                if (info.TryTimes >= MaxPatchAttempts)
                {
                    m_ErrorMessage = "下载补丁文件失败\n url:[" + info.DownloadUrl + "]";
                    yield break;
                }
                yield return TryDownloadPatch(m_PatchList, i);
                if (info.Success)
                {
                    SimpleLog.Log(string.Format(CultureInfo.InvariantCulture, "下载补丁包完成 [{0}/{1}]：{2}", i, m_PatchList.Count, info.Version));
                    break;
                }
                info.TryTimes++;
                SimpleLog.Log(string.Format(CultureInfo.InvariantCulture, "[{0}]第{1}次下载失败, 重新尝试下载", info.DownloadUrl, info.TryTimes));
                yield return new WaitForSeconds(1f);
            }
        }
    }

    /// <summary>One download attempt of an archive: the transfer, its MD5 check and, with a packed key, its signature check.</summary>
    public IEnumerator TryDownloadPatch(List<PatchInfo> list, int idx)
    {
        PatchInfo info = list[idx];
        if (!IsDownloadPath(info.SavePath, out string refused))
        {
            SimpleLog.LogError("补丁保存路径不在下载目录内，不下载 [" + info.SavePath + "]：" + refused);
            info.ErrorCode = HUErrorCode.E_HTTP_CONN_FAIL;
            yield break;
        }
        string content = string.Format(CultureInfo.InvariantCulture, "下载补丁({0}/{1})", idx + 1, list.Count);
        float total = info.Size / 1_048_576f;
        ShowLoadingTip(content, null);

        bool success = false;
        int code = HUErrorCode.E_OK;
        yield return HotUpdateUtil.DownloadSingleFile(info.DownloadUrl, info.SavePath, info.Md5Url, (ok, result) =>
        {
            success = ok;
            code = result;
        }, (progress, bytes) =>
        {
            ShowLoadingTip(PatchTexts.DownloadTip(content, total, progress, PatchTexts.Speed(bytes, DownloadReportInterval)), PatchTexts.Percent(progress));
            ShowLoadingProgress(progress);
        });

        // The MD5 text comes from the same server as the archive; only the signature proves who made it.
        if (success && _patchPublicKey is not null)
        {
            bool signed = false;
            string reason = "";
            yield return PatchSignature.VerifyFileInCo(info.SavePath, info.SigUrl, info.Name, _patchPublicKey, (ok, why) =>
            {
                signed = ok;
                reason = why;
            });
            if (!signed)
            {
                SimpleLog.LogError("补丁签名校验失败 [" + info.DownloadUrl + "]：" + reason);
                success = false;
                code = HUErrorCode.E_MD5_FAILED;
            }
        }

        if (success)
        {
            info.Success = true;
            yield break;
        }
        info.ErrorCode = code;
        if (code is HUErrorCode.E_DATA_ERROR or HUErrorCode.E_MD5_FAILED)
        {
            // A file that is too long or wrong must not be resumed; only a file of the download folder is deleted.
            if (IsDownloadPath(info.SavePath, out string reason))
            {
                HotUpdateUtil.TryDeleteFileOrFolder(info.SavePath);
            }
            else
            {
                SimpleLog.LogError("补丁保存路径不在下载目录内，不删除 [" + info.SavePath + "]：" + reason);
            }
        }
        SimpleLog.Log(string.Format(CultureInfo.InvariantCulture, "下载失败errcode {0}", code));
    }

    /// <summary>
    /// Applies the archives in order. Each is unpacked into a staging folder and moved into place only
    /// when the whole archive unpacked, both beside the frames; its version line is written after its
    /// last file is in place.
    /// </summary>
    public IEnumerator UnzipAllPatchs()
    {
        SimpleLog.Log("UnzipAllPatchs 开始解压补丁");
        HotUpdateConfig config = HotUpdateConfig.Instance;
        int n = m_PatchList.Count;
        for (int i = 0; i < n; i++)
        {
            PatchInfo info = m_PatchList[i];
            ShowLoadingTip(string.Format(CultureInfo.InvariantCulture, "解压补丁包:[{0}/{1}], 版本({2})", i + 1, n, info.Version), null);
            ShowLoadingProgress((float)i / n);

            string target = HotUpdateConfig.patchDir;
            string staging = PatchStaging.FolderOf(target);
            Task<string?> prepared = OffFrameWork.Run(() => PatchStaging.Prepare(staging));
            yield return OffFrameRequest.Wait(prepared);
            string? reason = prepared.GetAwaiter().GetResult();
            bool unpacked = false;
            if (reason is null)
            {
                int index = i;
                yield return HotUpdateUtil.DecompressInCo(info.SavePath, staging, ok => unpacked = ok, p => ShowLoadingProgress(p / n + (float)index / n));
            }
            if (unpacked)
            {
                Task<string?> moved = OffFrameWork.Run(() => PatchStaging.MoveIntoPlace(staging, target));
                yield return OffFrameRequest.Wait(moved);
                reason = moved.GetAwaiter().GetResult();
            }
            Task discarded = OffFrameWork.Run(() => PatchStaging.TryDiscard(staging));
            yield return OffFrameRequest.Wait(discarded);
            discarded.GetAwaiter().GetResult();
            if (!unpacked || reason is not null)
            {
                if (reason is not null)
                {
                    SimpleLog.LogError("补丁文件移入失败 [" + info.Version + "]：" + reason);
                }
                m_ErrorMessage = "解压补丁[" + info.Version + "]失败";
                yield break;
            }
            // Written on this thread once the last move is done: the line never names files not yet in place.
            config.PersistVersions.Add(info.Version);
            config.WriteVersionFile();
            SimpleLog.Log("解压补丁包完成 ：" + info.SavePath);
        }
        TryCopyQNPatch();
    }

    /// <summary>
    /// Whether <paramref name="savePath"/>, resolved, is a file below the data folder's "Download/" that no
    /// symbolic link leads out of; the reason when it is not.
    /// </summary>
    private static bool IsDownloadPath(string savePath, out string reason)
    {
        string folder = Path.GetFullPath(App.persistentDataPath + "/Download");
        string relative = Path.GetRelativePath(folder, Path.GetFullPath(savePath)).Replace('\\', '/');
        return Kiln.Util.Archives.SafeExtraction.TryResolve(folder, relative, out _, out reason);
    }

    /// <summary>Moves scripts that a patch unpacked beside the data folder into its script folder; nothing moves while both are the same.</summary>
    public void TryCopyQNPatch()
    {
        string source = HotUpdateConfig.patchDir + "/QN";
        string target = App.persistentDataPath + "/QN";
        if (!Directory.Exists(source) || string.Equals(Path.GetFullPath(source), Path.GetFullPath(target), StringComparison.Ordinal))
        {
            return;
        }
        PathUtil.MoveFiles(source, target, "*", SearchOption.AllDirectories);
    }

    /// <summary>
    /// Removes a download folder that a run cut short left behind (killed during its clean-up, or before a patch
    /// it no longer needs): at the newest version nothing in it will be resumed.
    /// </summary>
    private static void RemoveLeftDownloads()
    {
        string folder = App.persistentDataPath + "/Download";
        if (!Directory.Exists(folder))
        {
            return;
        }
        try
        {
            SimpleLog.Log("已是最新版本，清理遗留的下载目录：" + folder);
            HotUpdateUtil.TryDeleteFileOrFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SimpleLog.LogWarning("遗留的下载目录清理失败：" + e.Message);
        }
    }

    /// <summary>Removes the downloaded archives once the whole chain is applied.</summary>
    public IEnumerator ClearCacheFiles()
    {
        SimpleLog.Log("UnzipAllPatchs 开始清理补丁缓存文件");
        HotUpdateUtil.TryDeleteFileOrFolder(App.persistentDataPath + "/Download");
        yield break;
    }

    /// <summary>Fills the bar and moves the current version to the newest one.</summary>
    public IEnumerator OnUpdateCompleted()
    {
        ShowLoadingProgress(1f);
        ShowLoadingTip("补丁更新完成", null);
        SimpleLog.Log("OnUpdateCompleted 更新补丁结束");
        HotUpdateConfig config = HotUpdateConfig.Instance;
        config.CurrentVersion = config.RemoteVersion;
        yield break;
    }
}
#pragma warning restore IDE1006
