using toqn.runtime;

namespace KilnEngine.UI;

#pragma warning disable IDE1006 // the pool keeps the names the scripts and tools use
/// <summary>
/// The item pool of one script-driven list, and its item source, data source and (once asked) size provider: the
/// scripts' four functions choose each entry's template, set up each new item, fill items and size entries.
/// </summary>
public sealed class RecycleScrollRectQnSource : IRecycleItemSource, IRecycleDataSource, IRecycleSizeProvider
{
    const string HolderName = "InitPrefabs";

    readonly IQnRecycleScrollRect _scroller;
    readonly bool _isUseMultiPrefabs;
    readonly GameObject _singlePrefabItem;
    readonly List<RecycleScrollRectPrefab> _prefabItems;
    readonly Dictionary<string, GameObject> _prefabItemDict = new(StringComparer.Ordinal);
    readonly Stack<Transform>? _singlePool;
    readonly Dictionary<string, Stack<Transform>>? _multiPool;

    public QnFunction? OnInitCallback;
    public QnFunction? OnRefreshCallback;
    public QnFunction? OnSelectTypeCallback;
    public QnFunction? OnCalcSizeCallback;

    public RecycleScrollRectQnSource(IQnRecycleScrollRect scroller)
    {
        _scroller = scroller;
        ClearInitialChildren();
        _prefabItems = scroller.GetPrefabItems() ?? [];
        _isUseMultiPrefabs = scroller.IsUseMultiPrefabs();
        _singlePrefabItem = _prefabItems.Count > 0 && EngineObject.IsAlive(_prefabItems[0]?.prefabObject)
            ? _prefabItems[0].prefabObject!
            : throw new InvalidOperationException($"The list {scroller.GetTransform().gameObject.Name} has no item template (its first template entry is missing or empty)");
        if (_isUseMultiPrefabs)
        {
            _multiPool = new Dictionary<string, Stack<Transform>>(StringComparer.Ordinal);
        }
        else
        {
            _singlePool = new Stack<Transform>();
        }
        foreach (RecycleScrollRectPrefab? prefab in _prefabItems)
        {
            if (prefab?.prefabObject is { } template)
            {
                _prefabItemDict[template.Name] = template;
            }
        }
    }

    /// <summary>The template of that type name; an unknown name is an error.</summary>
    public GameObject GetPrefab(string type) =>
        _prefabItemDict.TryGetValue(type, out GameObject? template)
            ? template
            : throw new KeyNotFoundException($"The list {_scroller.GetTransform().gameObject.Name} has no item template named \"{type}\"");

    public GameObject? GetObject(int index)
    {
        if (!_isUseMultiPrefabs)
        {
            return Take(_singlePool!, _singlePrefabItem, _singlePrefabItem.Name);
        }
        string type = SelectType(index);
        if (!_prefabItemDict.TryGetValue(type, out GameObject? template))
        {
            Log.Error(string.Format(null, "SamplePrefab is null! PrefabType: {0}", type));
            return null;
        }
        if (!_multiPool!.TryGetValue(type, out Stack<Transform>? stack))
        {
            stack = new Stack<Transform>();
            _multiPool[type] = stack;
        }
        return Take(stack, template, type);
    }

    public void ReturnObject(Transform item)
    {
        item.gameObject.SetActive(false);
        item.SetParent(_scroller.GetTransform(), false);
        if (_singlePool != null)
        {
            _singlePool.Push(item);
            return;
        }
        // The pool follows the item's current name: a script that renamed it sends it to that name's stack.
        string type = item.gameObject.Name;
        if (!_multiPool!.TryGetValue(type, out Stack<Transform>? stack))
        {
            stack = new Stack<Transform>();
            _multiPool[type] = stack;
        }
        stack.Push(item);
    }

    public void ProvideData(Transform item, int index)
    {
        if (OnRefreshCallback is null)
        {
            Log.Error("未设置" + nameof(RecycleScrollRect) + "组件的刷新回调！");
            return;
        }
        OnRefreshCallback.Call<GameObject, int>(item.gameObject, index);
    }

    public Vector2 GetItemsSize(int itemsCount)
    {
        QnFunction callback = OnCalcSizeCallback ?? throw new InvalidOperationException("The list has no size callback");
        return callback.Call(itemsCount) is Vector2 size
            ? size
            : throw new InvalidCastException($"The size callback of a list must give a 2D vector for {itemsCount} entries");
    }

    /// <summary>Lets go of the four script functions.</summary>
    public void Dispose()
    {
        OnInitCallback = null;
        OnRefreshCallback = null;
        OnSelectTypeCallback = null;
        OnCalcSizeCallback = null;
    }

    string SelectType(int index)
    {
        QnFunction callback = OnSelectTypeCallback ?? throw new InvalidOperationException("A list of several templates needs its select-type callback");
        return callback.Call([index]) as string
            ?? throw new InvalidCastException($"The select-type callback of a list must give a template name for entry {index}");
    }

    GameObject Take(Stack<Transform> stack, GameObject template, string name)
    {
        while (stack.Count > 0)
        {
            // An item the scene destroyed while it waited is skipped.
            Transform waiting = stack.Pop();
            if (EngineObject.IsAlive(waiting))
            {
                waiting.gameObject.SetActive(true);
                return waiting.gameObject;
            }
        }
        // Made in the content where the template stood: the list keeps an item's placement across its axis, and a
        // root copy would carry the template's world placement, which is the content's only for a list at the origin.
        Transform? content = _scroller.GetContent();
        GameObject made = content == null ? EngineObject.Instantiate(template) : EngineObject.Instantiate(template, content, keepWorld: true);
        made.Name = name;
        OnInitCallback?.Call<string, GameObject>(name, made);
        made.SetActive(true);
        return made;
    }

    // Templates and sample items the scene left in the content are moved aside, so the list starts empty.
    void ClearInitialChildren()
    {
        Transform? content = _scroller.GetContent();
        if (content == null || content.childCount == 0)
        {
            return;
        }
        var holder = new GameObject(HolderName, typeof(RectTransform));
        holder.SetActive(false);
        holder.transform.SetParent(content.parent, false);
        for (int i = content.childCount - 1; i >= 0; i--)
        {
            content.GetChild(i).SetParent(holder.transform, true);
        }
        holder.SetActive(false);
    }
}
#pragma warning restore IDE1006
