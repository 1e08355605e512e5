using KilnEngine;
using PRYM.APMExtension;

[assembly: RunAfterFirstSceneLoad(typeof(APM_ExtensionLauncher), nameof(APM_ExtensionLauncher.AutoInit))]

namespace PRYM.APMExtension;

#pragma warning disable IDE1006 // the names the scripts read and write
/// <summary>
/// Opens the profiling screen from its built-in template and keeps the upload account, password and project id
/// the template carries. Only its statics are used; it is attached to no scene object.
/// </summary>
public class APM_ExtensionLauncher : Behaviour
{
    internal const string PREFAB_PATH = "APMExtensionUI";

    public static string? account;
    public static string? password;
    public static int projectId = -1;
    private static bool autoInit;

    /// <summary>
    /// Runs once after the first scene has loaded (and whenever a script asks): the statics already hold their first
    /// values from the class's own initialisation, and values that a screen template or a script set are kept.
    /// </summary>
    public static void AutoInit() => autoInit = true;

    /// <summary>Whether <see cref="AutoInit"/> has run in this process.</summary>
    internal static bool AutoInitRan => autoInit;

    /// <summary>Places a copy of the profiling screen and takes the template's upload settings.</summary>
    public static void LoadPrefab()
    {
        GameObject? template = BuiltinResources.Load<GameObject>(PREFAB_PATH);
        if (template == null)
        {
            Log.Error("加载APM拓展预制失败");
            return;
        }
        GameObject screen = Instantiate(template);
        APM_ExtensionConfig config = screen.GetComponent<APM_ExtensionConfig>()
            ?? throw new InvalidOperationException($"the template {PREFAB_PATH} has no {nameof(APM_ExtensionConfig)}");
        account = config.account;
        password = config.password;
        projectId = config.projectId;
    }

    /// <summary>Announces an upload for the loaded account; nothing is uploaded and the callback is never called.</summary>
    public static void AutoUpload(Action<bool>? callback)
    {
        _ = callback;
        if (string.IsNullOrEmpty(account))
        {
            return;
        }
        Log.Info(string.Format(null, "开始上传,上传账号:{0}, 项目id:{1}", account, projectId));
    }

    /// <summary>The statics as a new process has them. Tests only.</summary>
    internal static void ResetForTests()
    {
        account = null;
        password = null;
        projectId = -1;
        autoInit = false;
    }
}
