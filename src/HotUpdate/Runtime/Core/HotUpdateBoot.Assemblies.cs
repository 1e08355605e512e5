using System.Collections;
using System.Globalization;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot screens, the subclass and the scripts use
public partial class HotUpdateBoot
{
    private const string AssemblyListFile = "DLL/HotUpdateDlls.txt";
    private const string MetadataListFile = "DLL/AOTMetaAssemblyFiles.txt";

    /// <summary>Assemblies whose loading has begun and not succeeded.</summary>
    public static HashSet<string> _waitLoadDlls = new(StringComparer.Ordinal);

    /// <summary>Assemblies loaded in this process.</summary>
    public static HashSet<string> _LoadedDlls = new(StringComparer.Ordinal);

    /// <summary>Each listed assembly with the names it depends on.</summary>
    public static OrderedDictionary<string, List<string>> _dllRefs = new(StringComparer.Ordinal);

    /// <summary>Loads the additional code assemblies when the package lists any.</summary>
    public IEnumerator LoadGameDll()
    {
        if (HasHotupdateDll())
        {
            LoadMetadataForAOTAssemblies();
            LoadHotUpdateDlls();
        }
        yield break;
    }

    /// <summary>True when the package itself lists additional code assemblies (a writable list alone does not count).</summary>
    public static bool HasHotupdateDll() => KilnEngine.PackedFiles.Exists(AssemblyListFile);

    /// <summary>
    /// Goes through the supplementary metadata the list names. Assemblies here are compiled just in time, so
    /// there is nothing to hand the metadata to: each file is read, logged and left.
    /// </summary>
    public void LoadMetadataForAOTAssemblies()
    {
        string? text = HotUpdateUtil.LoadTextInFile(MetadataListFile);
        if (string.IsNullOrEmpty(text))
        {
            SimpleLog.LogError("[HotUpdate::LoadMetadataForAOTAssemblies] can't read text in " + MetadataListFile);
            return;
        }
        string[] names = text.Split('\n');
        for (int x = 1; x <= names.Length; x++)
        {
            string name = names[x - 1];
            ShowLoadingTip(string.Format(CultureInfo.InvariantCulture, "编译补充程序集:{0}/{1}", x, names.Length), null);
            ShowLoadingProgress((float)x / names.Length);
            byte[]? bytes = HotUpdateUtil.LoadBytesInFile("DLL/" + name + ".bytes");
            if (bytes is { Length: > 0 })
            {
                SimpleLog.Log("[HotUpdate::LoadMetadataForAOTAssemblies] " + name + " mode:SuperSet ret:0 (nothing to load: assemblies run just in time here)");
            }
            else
            {
                SimpleLog.LogWarning("[HotUpdate::LoadMetadataForAOTAssemblies] can't find " + name + " is empty");
            }
        }
    }

    /// <summary>Loads every listed assembly, each after the ones it depends on.</summary>
    public void LoadHotUpdateDlls()
    {
        SimpleLog.Log("[HotUpdate::LoadHotUpdateDll] Start");
        string? text = HotUpdateUtil.LoadTextInFile(AssemblyListFile);
        if (string.IsNullOrEmpty(text))
        {
            SimpleLog.LogError("[HotUpdate::LoadHotUpdateDlls] can't read text in " + AssemblyListFile);
            return;
        }
        try
        {
            _dllRefs = ReadAssemblyList(text);
        }
        catch (FormatException e)
        {
            SimpleLog.LogError("[HotUpdate::LoadHotUpdateDlls] " + AssemblyListFile + " " + e.Message);
            return;
        }
        int x = 0;
        foreach (string dll in _dllRefs.Keys.ToList())
        {
            x++;
            ShowLoadingTip(string.Format(CultureInfo.InvariantCulture, "编译补丁程序集:{0}/{1}", x, _dllRefs.Count), null);
            ShowLoadingProgress((float)x / _dllRefs.Count);
            LoadDll(dll, false);
        }
    }

    /// <summary>
    /// Loads the assembly after its dependencies, depth first; a dependency already being loaded further up is a
    /// loop, logged and cut there. True when the assembly was loaded by this call.
    /// </summary>
    public bool LoadDll(string dll, bool showRepeatError)
    {
        if (_LoadedDlls.Contains(dll))
        {
            if (showRepeatError)
            {
                SimpleLog.Log("[HotUpdate::LoadDll] dll " + dll + " has already loaded");
            }
            return false;
        }
        _waitLoadDlls.Add(dll);
        if (!_dllRefs.TryGetValue(dll, out List<string>? dependencies))
        {
            SimpleLog.LogWarning("[HotUpdate::LoadDll] dll " + dll + " is not a key of " + AssemblyListFile + ": loaded without dependencies");
        }
        foreach (string dep in dependencies ?? [])
        {
            if (_waitLoadDlls.Contains(dep))
            {
                SimpleLog.LogError("[HotUpdate::LoadDll] dll has loop refrence:\n" + string.Join("\n\t", _waitLoadDlls));
            }
            else
            {
                LoadDll(dep, false);
            }
        }
        string file = "DLL/" + dll + ".dll.bytes";
        byte[]? bytes = HotUpdateUtil.LoadBytesInFile(file);
        if (bytes is not { Length: > 0 })
        {
            SimpleLog.Log("[HotUpdate::LoadDll] can't find " + file + " is empty");
            return false;
        }
        SimpleLog.Log("[HotUpdate::LoadDll] load " + dll + " bytes");
        if (DownloadedAssemblies.LoadBytes(bytes) == null)
        {
            SimpleLog.Log("[HotUpdate::LoadDll] load " + dll + " failed");
            return false;
        }
        _LoadedDlls.Add(dll);
        _waitLoadDlls.Remove(dll);
        SimpleLog.Log("[HotUpdate::LoadDll] load " + dll + " success");
        return true;
    }

    /// <summary>Forgets the assemblies loaded and the boot's instance, as a new process would. Tests only.</summary>
    public static void ResetForTests()
    {
        Instance = null;
        isFirstOpen = false;
        _waitLoadDlls = new(StringComparer.Ordinal);
        _LoadedDlls = new(StringComparer.Ordinal);
        _dllRefs = new(StringComparer.Ordinal);
        DownloadedAssemblies.ResetForTests();
    }

    private static OrderedDictionary<string, List<string>> ReadAssemblyList(string text)
    {
        var list = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, value) in ConfigValues.ParseObject(text))
        {
            var dependencies = new List<string>();
            if (value is System.Text.Json.Nodes.JsonArray array)
            {
                foreach (var node in array)
                {
                    dependencies.Add(node?.GetValueKind() == System.Text.Json.JsonValueKind.String
                        ? node.GetValue<string>() : throw new FormatException("\"" + name + "\" lists a dependency that is not a name"));
                }
            }
            else if (value != null)
            {
                throw new FormatException("\"" + name + "\" must map to a list of names");
            }
            list[name] = dependencies;
        }
        return list;
    }
}
#pragma warning restore IDE1006
