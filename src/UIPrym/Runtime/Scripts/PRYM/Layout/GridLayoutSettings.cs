using KilnEngine;
using KilnEngine.Scenes;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>Per-line child counts for grids, one entry per number of children.</summary>
public class GridLayoutSettings : SettingsAsset
{
#pragma warning disable IDE1006 // saved fields keep the names settings files store
    public List<GridLayoutSetting> settings = [];

    /// <summary>After an edit: every grid of the active scene that uses these settings lays out again at once.</summary>
    public void OnValidate()
    {
        foreach (var root in SceneManager.ActiveScene.GetRootGameObjects())
        {
            foreach (var grid in root.GetComponentsInChildren<GridLayoutGroupPRYM>())
            {
                if (ReferenceEquals(grid.gridLayoutSettings, this)) LayoutRebuilder.ForceRebuildLayoutImmediate(grid.rectTransform);
            }
        }
    }
}
