using System.Collections;
using System.Globalization;
using Kiln.Util.Archives;
using KilnEngine;

namespace HotUpdate;

/// <summary>
/// The boot's file operations that are not downloads: unpacking patch archives, reading files with the writable
/// copy first and the packed copy second, the clean-up of the writable data folder, and the platform's package
/// helpers. Archive entries are written only below their target folder: a name that would leave it fails the
/// unpacking like an entry that cannot be written.
/// </summary>
#pragma warning disable IDE1006 // the members keep the names the boot and the scripts use
public static partial class HotUpdateUtil
{
    public const int HEAD_SIZE = 12;

    public static readonly string VERSION_FILE = "version.txt";

    private const float ProgressInterval = 0.2f;
    private const int UnpackBufferSize = 128 * 1024;

    /// <summary>
    /// A routine that unpacks the archive's files into <paramref name="saveDir"/> on a few threads, yielding a
    /// frame after a progress report (at most one each 0.2 s of real time) and each frame the next entry is still
    /// being written; <paramref name="complete"/> gets the outcome, and the routine ends one frame later. Files
    /// written before a failing entry stay.
    /// </summary>
    public static IEnumerator DecompressInCo(string path, string saveDir, Action<bool>? complete, Action<float>? progress)
    {
        // Reading the list of a large archive and checking its names take a while: beside the frames too.
        Task<ParallelUnpack?> opening = OffFrameWork.Run(() => StartUnpack(path, saveDir));
        try
        {
            while (!opening.IsCompleted)
            {
                yield return null;
            }
        }
        finally
        {
            if (!opening.IsCompleted)
            {
                // The routine was dropped while the archive opened: its threads are stopped once they have started.
                _ = opening.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
            }
        }
        ParallelUnpack? unpack = opening.GetAwaiter().GetResult();
        if (unpack is null)
        {
            complete?.Invoke(false);
            yield return null;
            yield break;
        }
        bool ret = true;
        try
        {
            float lastTime = Time.realtimeSinceStartup;
            for (int i = 0; i < unpack.Queued; i++)
            {
                // However long an entry takes to inflate and reach the disk, the frames go on meanwhile.
                bool? written;
                while ((written = unpack.Written(i)) is null)
                {
                    yield return null;
                }
                if (written == false)
                {
                    ret = false;
                    break;
                }
                if (progress != null && Time.realtimeSinceStartup - lastTime > ProgressInterval)
                {
                    progress((float)i / unpack.Count);
                    lastTime = Time.realtimeSinceStartup;
                    yield return null;
                }
            }
            if (ret && unpack.Queued < unpack.Count)
            {
                unpack.ReportRefusedName();
                ret = false;
            }
            // A thread still in a write or a flush after a failure stops at its own pace, beside the frames.
            unpack.Stop();
            while (!unpack.Ended)
            {
                yield return null;
            }
        }
        finally
        {
            unpack.Dispose();
        }
        complete?.Invoke(ret);
        yield return null;
    }

    /// <summary>Opens the archive, lists its files and starts writing them; null when it cannot be opened (logged).</summary>
    private static ParallelUnpack? StartUnpack(string path, string saveDir)
    {
        var names = new List<string>();
        try
        {
            var zip = new ZipFileEx(path, false);
            try
            {
                zip.ListFile("", entry =>
                {
                    if (entry.IsFile && entry.Name != null)
                    {
                        names.Add(entry.Name);
                    }
                });
            }
            catch
            {
                zip.Dispose();
                throw;
            }
            return new ParallelUnpack(path, saveDir, zip, names, ExportBuffered);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DecompressInCo{0} error:{1}", path, e.Message));
            return null;
        }
    }

    /// <summary>
    /// Copies the entry into the file through a large buffer: the inflater hands out small pieces, and
    /// writing each straight to the file costs a system call apiece (a third of the unpacking time of a
    /// 100 MB patch).
    /// </summary>
    private static bool ExportBuffered(ZipFileEx zip, string name, Stream file)
    {
        using var buffered = new BufferedStream(file, UnpackBufferSize);
        bool exported = zip.ExportFile(name, buffered);
        buffered.Flush();
        return exported;
    }

    /// <summary>Unpacks the archive in one call; <paramref name="callback"/> gets the outcome and whether it held a "patch" folder.</summary>
    public static void DecompressFile(string filePath, string savePath, Action<bool, bool>? callback)
    {
        bool needHotUpdate = false;
        bool result;
        using (var zip = new ZipFileEx(filePath, false))
        {
            result = UnZipFile(zip, savePath, ref needHotUpdate);
        }
        callback?.Invoke(result, needHotUpdate);
    }

    /// <summary>
    /// Writes every file entry below <paramref name="saveDir"/>, going on past failures; when any entry failed,
    /// every file of the archive is removed from the target again and the result is false.
    /// </summary>
    public static bool UnZipFile(ZipFileEx zipfile, string saveDir, ref bool needHotUpdate)
    {
        bool flag = true;
        for (int i = 0; i < zipfile.Count; i++)
        {
            ZipEntryInfo entry = zipfile[i];
            if (entry.IsDirectory)
            {
                continue;
            }
            try
            {
                byte[] bytes = zipfile.ReadFile(i) ?? throw new IOException("cannot read " + entry.Name);
                SafeExtraction.ExtractTo(bytes, saveDir, entry.Name!);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or UnsafeEntryNameException)
            {
                Log.Warning(e.Message);
                flag = false;
            }
        }
        if (!flag)
        {
            for (int i = 0; i < zipfile.Count; i++)
            {
                ZipEntryInfo entry = zipfile[i];
                Log.Warning("解压失败,删除文件:" + entry.Name);
                if (!entry.IsDirectory)
                {
                    SafeExtraction.DeleteExtracted(saveDir, entry.Name);
                }
            }
            return false;
        }
        if (zipfile.ExistDirectory("patch"))
        {
            needHotUpdate = true;
        }
        return true;
    }

    /// <summary>A routine that fetches a version file into the writable data folder; the callback gets (true, 0), (false, −1) for a failed request or (false, −2) for a failed write.</summary>
    public static IEnumerator UpdateVersionFile(string downloadUrl, Action<bool, int>? callback)
    {
        bool ok = false;
        byte[]? body = null;
        yield return WebUtil.WebRequestGetBytes(downloadUrl, (success, bytes) => (ok, body) = (success, bytes), 5);
        if (!ok || body == null)
        {
            callback?.Invoke(false, -1);
            yield break;
        }
        try
        {
            Kiln.Util.Paths.AtomicFile.WriteAllBytes(HotUpdateConfig.downloadConfigDir + "/" + VERSION_FILE, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            callback?.Invoke(false, -2);
            Log.Warning(e.Message);
            yield break;
        }
        callback?.Invoke(true, 0);
    }

    /// <summary>The text of the file, the writable copy first (an empty one counts as none), then the packed one; null when neither exists.</summary>
    public static string? LoadTextInFile(string fileName)
    {
        SimpleLog.Log("[HotUpdate::LoadTextInFile] " + fileName);
        string path = PathUtil.Normalize(HotUpdateConfig.patchDir + "/" + fileName);
        string? text = null;
        if (File.Exists(path))
        {
            SimpleLog.Log("[HotUpdate::LoadTextInFile] " + fileName + " from persist " + path);
            text = File.ReadAllText(path);
        }
        if (string.IsNullOrEmpty(text) && PackedFiles.Exists(fileName))
        {
            text = PackedFiles.ReadText(fileName);
            SimpleLog.Log("[HotUpdate::LoadTextInFile] " + fileName + " from streaming assets");
        }
        if (string.IsNullOrEmpty(text))
        {
            SimpleLog.Log("[HotUpdate::LoadTextInFile] text is empty!");
        }
        SimpleLog.Log("[HotUpdate::LoadTextInFile] " + fileName + " load ok!");
        return text;
    }

    /// <summary>The bytes of the file, the writable copy first (an empty one counts as none), then the packed one; null when neither exists.</summary>
    public static byte[]? LoadBytesInFile(string fileName)
    {
        SimpleLog.Log("[HotUpdate::LoadFile] " + fileName);
        string path = PathUtil.Normalize(App.persistentDataPath + "/" + fileName);
        if (File.Exists(path))
        {
            SimpleLog.Log("[HotUpdate::LoadData] " + fileName + " from persist " + path);
            byte[] persist = File.ReadAllBytes(path);
            if (persist.Length > 0)
            {
                SimpleLog.Log("[HotUpdate::LoadData] " + fileName + " load ok!");
                return persist;
            }
        }
        byte[]? bytes = null;
        if (PackedFiles.Exists(fileName))
        {
            bytes = PackedFiles.ReadBytes(fileName);
            SimpleLog.Log("[HotUpdate::LoadData] " + fileName + " from streaming assets");
        }
        SimpleLog.Log(bytes is { Length: > 0 } ? "[HotUpdate::LoadData] " + fileName + " load ok!" : "[HotUpdate::LoadData] bytes is empty!");
        return bytes;
    }

    /// <summary>
    /// A routine that loads the bundle behind <paramref name="headSize"/> header bytes: the writable copy
    /// asynchronously when it exists and loads, else the packed copy. Calls <paramref name="callback"/> once,
    /// with nothing when neither loads.
    /// </summary>
    public static IEnumerator LoadAssetBundleInCo(string abName, Action<AssetBundle?>? callback, ulong headSize)
    {
        SimpleLog.Log("[HotUpdate::LoadAssetBundle] Begin");
        string relative = PathUtil.Normalize(abName).TrimStart('/');
        string path = HotUpdateConfig.patchDir + "/" + relative;
        if (File.Exists(path))
        {
            SimpleLog.Log("[HotUpdate::LoadAssetBundle] LoadAssetBundle from " + path);
            AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(path, 0, headSize);
            yield return request;
            if (request.assetBundle is { } loaded)
            {
                callback?.Invoke(loaded);
                yield break;
            }
        }
        SimpleLog.Log("[HotUpdate::LoadAssetBundle] LoadAssetBundle from streaming assets " + abName);
        AssetBundle? bundle = PackedFiles.Exists(relative) ? PackedBundles.Load(relative, headSize) : null;
        SimpleLog.Log("[HotUpdate::LoadAssetBundle] LoadAssetBundle from streaming assets " + (bundle == null ? "null" : "not null"));
        callback?.Invoke(bundle);
    }

    public static ulong GetHeadOffset() => HEAD_SIZE;

    /// <summary>
    /// Copies every packed file under <paramref name="folder"/> to the same path in the writable data folder,
    /// each through a temporary file and a rename, <paramref name="lastFile"/> after all others (the mark that the
    /// copy is complete, left unwritten when a file could not be copied, so the next start copies again). A file
    /// that cannot be copied over an older copy is a warning and that copy is used; one with no copy in place
    /// raises. Temporary files a killed copy left go first. Players sharing the data folder copy one at a time.
    /// Gives the number of files copied; <paramref name="progress"/> gets (file number from 1, count) before each.
    /// </summary>
    public static int CopyPackedFolder(string folder, string? lastFile, Action<int, int>? progress)
    {
        using IDisposable turn = TakeScriptTurn();
        string target = App.persistentDataPath + "/" + folder;
        RemoveStrayTemporaryFiles(target);
        RemoveStrayTemporaryFiles(App.persistentDataPath, recursive: false);
        List<string> files = [.. PackedFiles.List(folder).OrderBy(f => f == lastFile ? 1 : 0)];
        bool whole = true;
        int copied = 0;
        for (int i = 0; i < files.Count; i++)
        {
            if (files[i] == lastFile && !whole)
            {
                break;
            }
            progress?.Invoke(i + 1, files.Count);
            string dest = App.persistentDataPath + "/" + files[i];
            try
            {
                PathUtil.CreateDirectoryRecursively(PathUtil.GetParentPath(dest, 1));
                Kiln.Util.Paths.AtomicFile.WriteAllBytes(dest, PackedFiles.ReadBytes(files[i]));
                copied++;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(dest))
            {
                Log.Warning("脚本文件 " + files[i] + " 无法更新（" + e.Message + "），继续使用已有的文件");
                whole = false;
            }
        }
        return copied;
    }

    /// <summary>
    /// The turn of this process at the data folder's script copies: an exclusive hold on its lock file, waited
    /// for up to 30 s. A turn taken while this process holds one already shares it. When the folder cannot hold
    /// a lock file the turn holds nothing (the copy itself then reports what is wrong).
    /// </summary>
    public static IDisposable TakeScriptTurn() => ScriptTurn.Take(ScriptLockFile);

    /// <summary>
    /// A routine that waits for this process's turn at the data folder's script copies without holding the frame
    /// (up to 30 s, after which the copy goes on without it, as <see cref="TakeScriptTurn"/> does) and hands it to
    /// <paramref name="taken"/>; the copy made under it then shares it. The caller disposes it.
    /// </summary>
    public static IEnumerator WaitForScriptTurn(Action<IDisposable> taken)
    {
        long deadline = Environment.TickCount64 + (long)ScriptTurn.Patience.TotalMilliseconds;
        ScriptTurn? turn;
        while ((turn = ScriptTurn.TryTake(ScriptLockFile)) == null)
        {
            if (Environment.TickCount64 >= deadline)
            {
                turn = ScriptTurn.TakeUnheld();
                break;
            }
            yield return null;
        }
        taken(turn);
    }

    private static string ScriptLockFile => App.persistentDataPath + "/.deploying";

    /// <summary>Deletes the temporary files that writes cut short by a killed process left in the folder (and below it, unless told otherwise).</summary>
    public static void RemoveStrayTemporaryFiles(string folder, bool recursive = true)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(folder, ".*.tmp", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly))
        {
            if (Kiln.Util.Paths.AtomicFile.IsTemporaryName(Path.GetFileName(file)))
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Deletes the hotfix record of every version, so the next hotfix step fetches its scripts again. Whatever
    /// replaces the script folder calls it: the hotfixed files are gone then, and a record kept would skip them.
    /// The saved copies stay.
    /// </summary>
    public static void ForgetHotfixRecords()
    {
        if (!Directory.Exists(HotUpdateConfig.hotfixDir))
        {
            return;
        }
        foreach (string folder in Directory.EnumerateDirectories(HotUpdateConfig.hotfixDir))
        {
            string record = Path.Combine(folder, HotUpdateBoot.HotfixRecordName);
            if (File.Exists(record))
            {
                SimpleLog.Log("脚本已被替换，免补丁记录作废：" + record);
                File.Delete(record);
            }
        }
    }

    /// <summary>
    /// Deletes the writable versions, build id, manifest, bundles, assemblies and scripts, and with the scripts the
    /// hotfix records; downloads and saved hotfix scripts stay.
    /// </summary>
    public static void ClearPersist()
    {
        HotUpdateConfig config = HotUpdateConfig.Instance;
        TryDeleteFileOrFolder(HotUpdateConfig.downloadConfigDir + "/" + config.VERSION_FILE_NAME);
        TryDeleteFileOrFolder(HotUpdateConfig.downloadConfigDir + "/" + config.BUILD_INFO_NAME);
        TryDeleteFileOrFolder(HotUpdateConfig.downloadConfigDir + "/assets_manifest.json");
        TryDeleteFileOrFolder(HotUpdateConfig.patchDir + "/Bundle");
        TryDeleteFileOrFolder(HotUpdateConfig.patchDir + "/DLL/");
        TryDeleteFileOrFolder(App.persistentDataPath + "/QN");
        ForgetHotfixRecords();
    }

    /// <summary>Deletes the file, then the folder with its content, at the path, whichever is there.</summary>
    public static void TryDeleteFileOrFolder(string path)
    {
        if (File.Exists(path))
        {
            SimpleLog.Log("尝试删除文件：" + path);
            File.Delete(path);
        }
        if (Directory.Exists(path))
        {
            SimpleLog.Log("尝试删除目录：" + path);
            Directory.Delete(path, true);
        }
    }

    /// <summary>Installing a downloaded application package; the desktop has no installer to hand it to, so this logs and gives false.</summary>
    public static bool InstallAPK(string path)
    {
        var failure = new PlatformNotSupportedException("installing an application package is not available on " + App.platform + " (" + path + ")");
        Log.Error("Error Install APK:" + failure.Message + " -- " + Environment.StackTrace);
        return false;
    }

    /// <summary>Restarting the application after 3 s; the desktop player cannot restart itself, which reaches the caller.</summary>
    public static void RestartApp()
    {
        Log.Info("RestartApp");
        throw new PlatformNotSupportedException("restarting the application is not available on " + App.platform);
    }

    public static string? GetCurrentVersion() => HotUpdateConfig.Instance.CurrentVersion;

    public static string get_arch_abi() => "arm64-v8a";

    public static bool is_crash_before() => false;

    public static string use_data_dir(string _data_path, string _apk_path) => "";
}
#pragma warning restore IDE1006
