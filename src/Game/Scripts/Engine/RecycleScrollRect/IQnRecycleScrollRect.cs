using toqn.runtime;

namespace KilnEngine.UI;

/// <summary>What a script-driven recycling list offers its item pool and the scripts, whichever way it runs.</summary>
public interface IQnRecycleScrollRect
{
    Transform? GetContent();

    Transform GetTransform();

    GameObject GetPrefabObject(string type);

    bool IsGridLayout();

    bool IsUseScrollControl();

    bool IsUseMultiPrefabs();

    List<RecycleScrollRectPrefab>? GetPrefabItems();

    void SetInitCallback(QnFunction? func);

    void SetRefreshCallback(QnFunction? func);

    void SetSelectTypeCallback(QnFunction? func);
}
