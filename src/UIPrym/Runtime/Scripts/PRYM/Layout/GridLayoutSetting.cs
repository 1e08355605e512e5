namespace UIPrym;

/// <summary>How many children each line of a grid holds when the grid has <see cref="childrenCount"/> children.</summary>
[Serializable]
public class GridLayoutSetting
{
#pragma warning disable IDE1006 // saved fields keep the names settings files store
    public int childrenCount;

    /// <summary>Entry j: the number of children in line j (a row when the grid fills rows, else a column).</summary>
    public List<int> lineCount = [];
}
