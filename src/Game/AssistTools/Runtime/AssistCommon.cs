using Kiln.Util.Archives;
using Kiln.Util.Digests;
using KilnEngine;
using PRYMResource.Runtime;

namespace AssistTools;

/// <summary>
/// File, folder, text and digest helpers of the boot and the tools. Everything runs on the calling thread;
/// file-system failures reach the caller, and the operations named Safe do nothing when their target is missing.
/// </summary>
public static class AssistCommon
{
    const string ZeroMd5 = "00000000000000000000000000000000";

    /// <summary>Creates or truncates the file, creating its folder first, and writes the text and one line end.</summary>
    public static void WriteFile(string strFileName, string strContent)
    {
        string? folder = Path.GetDirectoryName(strFileName);
        if (!string.IsNullOrEmpty(folder))
        {
            AssureDirectoryExist(folder);
        }
        using var writer = new StreamWriter(strFileName, append: false);
        writer.WriteLine(strContent);
    }

    /// <summary>Creates or truncates the file (its folder must exist) and writes each text followed by a line end.</summary>
    public static void WriteFile(string strFileName, List<string> lstContent)
    {
        using var writer = new StreamWriter(strFileName, append: false);
        foreach (string line in lstContent)
        {
            writer.WriteLine(line);
        }
    }

    public static void AssureDirectoryExist(string strPath)
    {
        if (!Directory.Exists(strPath))
        {
            Directory.CreateDirectory(strPath);
        }
    }

    /// <summary>Deletes the folder with everything in it when it exists, then creates it empty.</summary>
    public static void AssureDirectoryEmpty(string strPath)
    {
        SafeDirectoryDelete(strPath);
        Directory.CreateDirectory(strPath);
    }

    public static void SafeDirectoryDelete(string strPath)
    {
        if (Directory.Exists(strPath))
        {
            Directory.Delete(strPath, recursive: true);
        }
    }

    public static void SafeFileDelete(string strFile)
    {
        if (File.Exists(strFile))
        {
            File.Delete(strFile);
        }
    }

    /// <summary>Copies the folder's files into the destination, overwriting, then each subfolder into one of the same name.</summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists)
        {
            throw new DirectoryNotFoundException($"the folder to copy does not exist: {sourceDirName}");
        }
        AssureDirectoryExist(destDirName);
        foreach (FileInfo file in source.GetFiles())
        {
            file.CopyTo(Path.Combine(destDirName, file.Name), overwrite: true);
        }
        foreach (DirectoryInfo folder in source.GetDirectories())
        {
            DirectoryCopy(folder.FullName, Path.Combine(destDirName, folder.Name));
        }
    }

    /// <summary>Deletes every file below the folder whose extension, dot included, equals <paramref name="strExt"/> in exact case.</summary>
    public static void DelFilesWithExt(string strPath, string strExt)
    {
        foreach (string file in Directory.GetFiles(strPath, "*", SearchOption.AllDirectories))
        {
            if (string.Equals(Path.GetExtension(file), strExt, StringComparison.Ordinal))
            {
                File.Delete(file);
            }
        }
    }

    public static bool CompareStr(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>Whether the lists hold the same texts in any order; sorts both lists in place when their counts agree.</summary>
    public static bool CompareLst(List<string> lstA, List<string> lstB)
    {
        if (lstA.Count != lstB.Count)
        {
            return false;
        }
        lstA.Sort();
        lstB.Sort();
        for (int i = 0; i < lstA.Count; i++)
        {
            if (!CompareStr(lstA[i], lstB[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The folder that holds the application's data folder.</summary>
    public static string GetKilnPath()
    {
        string data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(App.dataPath));
        return Window2Unix(Path.GetDirectoryName(data) ?? data);
    }

    /// <summary>The metadata file the editor keeps beside an asset.</summary>
    public static string GetFileMeta(string strPath) => string.Format(null, "{0}.meta", strPath);

    public static string Window2Unix(string str) => str.Replace('\\', '/');

    public static void LstWindow2Unix(List<string> lstPath)
    {
        for (int i = 0; i < lstPath.Count; i++)
        {
            lstPath[i] = Window2Unix(lstPath[i]);
        }
    }

    /// <summary>The file's MD5 in lower-case hexadecimal; a missing file is logged and gives thirty-two zeros.</summary>
    public static string GetMd5ForFile(string strPath)
    {
        if (!File.Exists(strPath))
        {
            Log.Error(string.Format(null, "{0} not Exists ", strPath));
            return ZeroMd5;
        }
        return Md5Hex.OfFile(strPath);
    }

    /// <summary>The MD5 of the text's UTF-8 bytes; a null or empty text gives thirty-two zeros.</summary>
    public static string GetMd5ForStr(string? s) => string.IsNullOrEmpty(s) ? ZeroMd5 : Md5Hex.Encode(s);

    /// <summary>
    /// Unpacks every file entry of the archive below <paramref name="saveDir"/>, replacing existing files.
    /// An entry that cannot be written, or whose name would place it outside the folder, is logged and the
    /// others still go out; then the files of all entries are deleted again and <see cref="ArchiveUnpackException"/>
    /// tells the caller, so a half-unpacked folder is never taken for a good one. A missing or unreadable archive
    /// fails before anything is written.
    /// </summary>
    public static void CustomUnzipFile(string zipPath, string saveDir)
    {
        if (File.Exists(zipPath))
        {
            Log.Info("CustomUnzipFile()  build.zip  exists");
        }
        using var zip = new ZipFileEx(zipPath, false);
        var failed = new List<string>();
        Exception? firstFailure = null;
        zip.ListFile("", entry =>
        {
            if (entry.IsDirectory)
            {
                return;
            }
            try
            {
                byte[] bytes = zip.ReadFile((int)entry.Index) ?? [];
                SafeExtraction.ExtractTo(bytes, saveDir, entry.Name ?? "");
            }
            catch (Exception e)
            {
                Log.Warning(e.Message);
                failed.Add(entry.Name ?? "");
                firstFailure ??= e;
            }
        });
        if (failed.Count == 0)
        {
            return;
        }
        zip.ListFile("", entry =>
        {
            Log.Warning("解压失败,删除文件:" + entry.Name);
            if (!entry.IsDirectory)
            {
                SafeExtraction.DeleteExtracted(saveDir, entry.Name);
            }
        });
        throw new ArchiveUnpackException(zipPath, saveDir, failed, firstFailure);
    }
}
