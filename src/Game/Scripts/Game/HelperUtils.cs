using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.CameraRig;

/// <summary>
/// Script and developer helpers: the developer script folder "upload_scripts" of the packed folder,
/// the client version file, the clipboard, position constraints and a virtual camera's lens. Every
/// failure is raised to the caller.
/// </summary>
public sealed class HelperUtils
{
    private const string UploadFolder = "upload_scripts";
    private const string ScriptPattern = "*.qn";
    private const string VersionFile = "version.txt";

    public static string GetTestStr() => "GetTestStr";

    /// <summary>The developer script folder's path.</summary>
    public static string GetUploadScriptDir() => App.packedPath + "/" + UploadFolder;

    /// <summary>The text of the script file of exactly that name (extension and letter case included), or the empty string.</summary>
    public static string GetQNContent(string strGetFileName)
    {
        foreach (string file in Directory.GetFiles(GetUploadScriptDir(), ScriptPattern, SearchOption.TopDirectoryOnly))
        {
            if (string.Equals(Path.GetFileName(file), strGetFileName, StringComparison.Ordinal))
            {
                return File.ReadAllText(file);
            }
        }
        return "";
    }

    public static void OpenFixScriptDir()
    {
        string path = GetUploadScriptDir() + "/attack.qn";
        Log.Info($"strFilePath = {path}");
        App.RevealInFileBrowser(path);
    }

    /// <summary>The names of the script files lying directly in the developer script folder.</summary>
    public static string[] ReadUserQN()
    {
        Log.Info("Trigger ReadUserQN()");
        string folder = GetUploadScriptDir();
        Log.Info($"strUploadScripts = {folder}");
        var names = new List<string>();
        foreach (string file in Directory.GetFiles(folder, ScriptPattern, SearchOption.TopDirectoryOnly))
        {
            Log.Info($"each_file = {file}");
            names.Add(Path.GetFileName(file));
        }
        return [.. names];
    }

    /// <summary>The current client version: the last line of the version file, trimmed.</summary>
    public static string GetClientVersion()
    {
        string[] lines = GetClientVersions();
        return lines[^1].Trim();
    }

    /// <summary>The lines of the writable version file when it exists (even empty), else of the packed one.</summary>
    public static string[] GetClientVersions()
    {
        string writable = App.persistentDataPath + "/" + VersionFile;
        return File.Exists(writable) ? File.ReadAllLines(writable) : PackedFiles.ReadLines(VersionFile);
    }

    public static void SetSystemCopy(string copy) => App.clipboard = copy;

    public static string GetSystemCopy() => App.clipboard;

    /// <summary>Makes <paramref name="target"/> the only source of the object's position constraint; no target clears the sources.</summary>
    public static void PositionConstraintTo(GameObject ob, GameObject? target)
    {
        // A missing object or constraint fails here, before anything changes.
        var constraint = ob.GetComponent<PositionConstraint>()!;
        for (int i = constraint.sourceCount - 1; i >= 0; i--)
        {
            constraint.RemoveSource(i);
        }
        if (EngineObject.IsAlive(target))
        {
            constraint.AddSource(new ConstraintSource { sourceTransform = target.transform, weight = 1f });
        }
    }

    public static void SetVCameraOrthographicSize(VirtualCamera cam, float size) => cam.lens.orthographicSize = size;
}
