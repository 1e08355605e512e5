using toqn.runtime;

namespace KilnEngine.UI;

#pragma warning disable IDE1006 // the list keeps the names the scripts and templates use
/// <summary>
/// The members of both script-driven recycling lists, written once: the lists are the same but for their base (a
/// horizontal or a vertical list), and each receives these members as its own (<c>SharesBodyOf</c>). Never a
/// component itself.
/// </summary>
internal abstract class RecycleScrollRectExBody : RecycleScrollRectMulti, IQnRecycleScrollRect
{
    public bool UseScrollControl = true;
    public bool UseMultiPrefabs;

    bool _inited;
    RecycleScrollRectQnSource? _prefabSourcePool;

    public List<RecycleScrollRectPrefab> PrefabItems = [];

    /// <summary>Makes the pool, once; a list whose pool cannot be made does not try again.</summary>
    public void Init()
    {
        if (_inited)
        {
            return;
        }
        _inited = true;
        _prefabSourcePool = new RecycleScrollRectQnSource(this);
        itemSource = _prefabSourcePool;
        dataSource = _prefabSourcePool;
        totalCount = 0;
    }

    /// <summary>Lets go of the four script functions.</summary>
    public void Dispose() => RecycleListParts.PoolOf(_prefabSourcePool, this).Dispose();

    public Transform? GetContent() => content;

    public Transform GetTransform() => transform;

    public GameObject GetPrefabObject(string type) => RecycleListParts.PoolOf(_prefabSourcePool, this).GetPrefab(type);

    public bool IsGridLayout() => RecycleListParts.IsGridLayout(content);

    public bool IsUseScrollControl() => UseScrollControl;

    public bool IsUseMultiPrefabs() => UseMultiPrefabs;

    public List<RecycleScrollRectPrefab>? GetPrefabItems() => PrefabItems;

    public void SetInitCallback(QnFunction? func) => RecycleListParts.PoolOf(_prefabSourcePool, this).OnInitCallback = func;

    public void SetRefreshCallback(QnFunction? func) => RecycleListParts.PoolOf(_prefabSourcePool, this).OnRefreshCallback = func;

    public void SetSelectTypeCallback(QnFunction? func) => RecycleListParts.PoolOf(_prefabSourcePool, this).OnSelectTypeCallback = func;

    /// <summary>
    /// Sets the size callback and makes the pool the list's size provider from now on; nil clears it, and the list
    /// measures its entries again.
    /// </summary>
    public void SetCalcSizeCallback(QnFunction? func)
    {
        RecycleScrollRectQnSource pool = RecycleListParts.PoolOf(_prefabSourcePool, this);
        pool.OnCalcSizeCallback = func;
        sizeProvider = func is null ? null : pool;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Init();
    }

    protected override void OnDestroyed()
    {
        _prefabSourcePool?.Dispose();
        base.OnDestroyed();
    }
}
#pragma warning restore IDE1006
