using System.Globalization;
using System.Text.Json.Nodes;
using KilnEngine;
using KilnEngine.UI;

namespace HotUpdate;

/// <summary>
/// The in-game editor of the client configuration: one row per value (nested objects as rows titled by their
/// key paths), saved into the preferences so the next start uses it. An edited value keeps its kind: a boolean
/// stays a boolean, a number a number, a list a list; a typed text that is not of that kind changes nothing.
/// </summary>
#pragma warning disable IDE1006 // the fields keep the names the scene files set
public class HotUpdateConfigUI : Behaviour
{
    public GameObject? rowPrefab;
    public Transform? contentTrans;
    public OrderedDictionary<string, object?> configs = new(StringComparer.Ordinal);
    public bool isDirty;

    /// <summary>Hide the screen once it has registered itself, so a scene can hold it ready but unseen.</summary>
    public bool startHidden;

    /// <summary>A button elsewhere (on the loading screen) that opens this screen with rows of the live configuration.</summary>
    public Button? openButton;

    /// <summary>The current configuration screen, set when one is created.</summary>
    public static HotUpdateConfigUI? Instance { get; set; }

    protected virtual void OnCreated()
    {
        Instance = this;
        openButton?.onClick.AddListener(ShowConfigs);
        if (startHidden)
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>Shows the current configuration screen; its rows are built by <see cref="ResetConfig"/>.</summary>
    public static void OpenSettings()
    {
        if (IsAlive(Instance))
        {
            Instance.gameObject.SetActive(true);
        }
    }

    /// <summary>Shows this screen with one row per value of the live client configuration.</summary>
    public void ShowConfigs()
    {
        gameObject.SetActive(true);
        InitConfigs();
    }

    /// <summary>Leaves the screen, asking first when there are unsaved edits.</summary>
    public void SaveQuit()
    {
        if (!isDirty)
        {
            gameObject.SetActive(false);
            return;
        }
        HotUpdateUI.Instance?.ShowBox("提示", "存在改变了的配置，是否确定应用？",
        [
            new HotUpdateUI.BtnData { text = "确定", callback = SaveConfig },
            new HotUpdateUI.BtnData { text = "取消" },
        ]);
    }

    /// <summary>Makes the edits the live client configuration and stores them for the next start.</summary>
    public void SaveConfig()
    {
        if (!isDirty)
        {
            return;
        }
        isDirty = false;
        HotUpdateConfig.Instance.RefreshClientCfg(configs);
    }

    /// <summary>Drops the stored edits and rebuilds the rows from the packed configuration.</summary>
    public void ResetConfig()
    {
        HotUpdateConfig.Instance.ResetClientCfg();
        InitConfigs();
    }

    /// <summary>Deletes the writable versions, build id, manifest, bundles, assemblies and scripts.</summary>
    public void ClearPatch() => HotUpdateUtil.ClearPersist();

    private void InitConfigs()
    {
        HotUpdateConfig.Instance.InitVersions();
        configs = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in HotUpdateConfig.Instance.ClientCfg ?? [])
        {
            if (!HotUpdateConfig.IsPackedOnlyKey(key))
            {
                configs[key] = value;
            }
        }
        if (contentTrans != null)
        {
            for (int i = contentTrans.childCount - 1; i >= 0; i--)
            {
                Destroy(contentTrans.GetChild(i).gameObject);
            }
        }
        foreach (var (key, value) in configs)
        {
            LoadRow(key, value);
        }
    }

    private void LoadRow(string title, object? value)
    {
        if (value is JsonObject obj)
        {
            foreach (var (name, node) in obj)
            {
                LoadRow(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", title, name), node is JsonValue v ? ConfigValues.FromNode(v.DeepClone()) : node);
            }
            return;
        }
        if (rowPrefab == null || contentTrans == null)
        {
            return;
        }
        GameObject row = Instantiate(rowPrefab, contentTrans);
        row.SetActive(true);
        if (row.transform.Find("Title")?.gameObject.GetComponent<Text>() is { } label)
        {
            label.text = title;
        }
        if (row.transform.Find("InputField")?.gameObject.GetComponent<InputField>() is { } input)
        {
            input.text = ConfigValues.TextOf(value) ?? "";
            input.onValueChanged.AddListener(text =>
            {
                if (UpdateValue(title, text))
                {
                    isDirty = true;
                }
            });
        }
    }

    /// <summary>Records one edit in <see cref="configs"/>; nested values change in place. False when the text was refused.</summary>
    private bool UpdateValue(string title, string value)
    {
        string[] parts = title.Split('/');
        if (parts.Length == 1)
        {
            if (!EditedValue.TryRead(configs.GetValueOrDefault(title), value, out object? typed, out string kind))
            {
                Refuse(title, value, kind);
                return false;
            }
            configs[title] = typed;
            return true;
        }
        if (!configs.TryGetValue(parts[0], out object? top) || top is not JsonObject node)
        {
            return false;
        }
        for (int i = 1; i < parts.Length - 1; i++)
        {
            if (!node.TryGetPropertyValue(parts[i], out JsonNode? inner) || inner is not JsonObject next)
            {
                return false;
            }
            node = next;
        }
        string last = parts[^1];
        node.TryGetPropertyValue(last, out JsonNode? old);
        if (!EditedValue.TryRead(old is JsonValue ov ? ConfigValues.FromNode(ov.DeepClone()) : old, value, out object? nested, out string nestedKind))
        {
            Refuse(title, value, nestedKind);
            return false;
        }
        SimpleLog.Log(value);
        node[last] = ConfigValues.ToNode(nested);
        return true;
    }

    private static void Refuse(string title, string value, string kind) =>
        SimpleLog.LogWarning("配置项 " + title + " 需要" + kind + "，\"" + value + "\" 未被接受");
}
#pragma warning restore IDE1006
