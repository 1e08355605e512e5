using KilnEngine;

namespace toqn.runtime;

/// <summary>
/// The start arguments of the script machine: a settings asset of the built-in resources ("qn/QnStartArgs")
/// holding lists of option pairs, plus fixed pairs that root the machine in the writable data folder.
/// </summary>
public sealed partial class QNStartArgs
{
    public const string ArgsPath = "Assets/Resources/qn/QnStartArgs.asset";

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    static QNStartArgs? m_startArgs;
#pragma warning restore IDE1006

    public string QNRoot = "./Assets/QN/";
    public string CSRoot = "./Assets/Scripts/ToQN/";
    public List<ArgPairData> BaseArgs = new();
    public List<ArgPairData> PublishArgs = new();
    public List<ArgPairData> DebugArgs = new();
    public List<ArgPairData> PackArgs = new();
    public List<ArgPairData> EditorArgs = new();
    public List<ArgPairData> PlayerArgs = new();
    public List<ArgPairData> AndroidArgs = new();
    public List<ArgPairData> IosArgs = new();
    public List<ArgPairData> WindowsArgs = new();
    public List<ArgPairData> MacArgs = new();

    public static List<string> GetStartArgs(bool isPack) => GetArgsAsset().GetArgs(isPack);

    /// <summary>The cached asset, loaded from the built-in resources when absent.</summary>
    public static QNStartArgs GetArgsAsset()
    {
        if (m_startArgs == null)
        {
            m_startArgs = BuiltinResources.Load<QNStartArgs>(ResourceName(ArgsPath));
        }
        return m_startArgs ?? throw new InvalidOperationException(
            $"The start arguments \"{ResourceName(ArgsPath)}\" can not be loaded from the built-in resources");
    }

    /// <summary>Replaces the cached asset; null makes the next request load it again.</summary>
    public static void SetStartArgs(QNStartArgs? args) => m_startArgs = args;

    /// <summary>The pairs every start gets: the machine's root is the "QN/" folder of the writable data folder.</summary>
    public static List<ArgPairData> GetFixedArgs(bool isPackOrPlayer)
    {
        var pairs = new List<ArgPairData>
        {
            new("/s", "0"),
            new("--require", "all"),
            new("/r", App.persistentDataPath + "/QN/"),
            new("--search-path", "pak://build.zip;./"),
        };
        if (isPackOrPlayer)
        {
            pairs.Add(new ArgPairData("/D", "KILN_ANDROID=1"));
        }
        return pairs;
    }

    /// <summary>The argument list: an empty program name, then the pairs of the lists this player reads.</summary>
    public List<string> GetArgs(bool isPack)
    {
        var result = new List<string> { string.Empty };
        AddArgs(result, BaseArgs, nameof(BaseArgs));
        AddArgs(result, PlayerArgs, nameof(PlayerArgs));
        AddArgs(result, GetFixedArgs(true), "fixed");
        if (isPack)
        {
            AddArgs(result, PackArgs, nameof(PackArgs));
        }
        AddArgs(result, PublishArgs, nameof(PublishArgs));
        AddArgs(result, AndroidArgs, nameof(AndroidArgs));
        return result;
    }

    /// <summary>Appends each pair's key and value, leaving out the empty ones, with the folder placeholders replaced.</summary>
    public void AddArgs(List<string> result, List<ArgPairData> args) => AddArgs(result, args, "pair");

    static void AddArgs(List<string> result, List<ArgPairData>? args, string listName)
    {
        if (args == null)
        {
            throw new InvalidOperationException($"The start arguments have no list {listName}");
        }
        foreach (ArgPairData pair in args)
        {
            if (!string.IsNullOrEmpty(pair.key))
            {
                result.Add(pair.key);
            }
            if (string.IsNullOrEmpty(pair.value))
            {
                continue;
            }
            string value = pair.value;
            foreach ((string placeholder, string folder) in StartArgsHelper.REPLACE_KEYS)
            {
                value = value.Replace(placeholder, folder, StringComparison.Ordinal);
            }
            result.Add(value);
        }
    }

    static string ResourceName(string path)
    {
        int start = path.IndexOf("Resources/", StringComparison.Ordinal) + "Resources/".Length;
        int end = path.LastIndexOf(".asset", StringComparison.Ordinal);
        return path[start..end];
    }
}
