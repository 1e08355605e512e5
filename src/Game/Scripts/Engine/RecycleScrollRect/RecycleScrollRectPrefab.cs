namespace KilnEngine.UI;

#pragma warning disable IDE1006 // the record keeps the names the list templates use
/// <summary>One item template of a script-driven list; its object's name is the template's type name.</summary>
[Serializable]
public sealed class RecycleScrollRectPrefab
{
    public GameObject? prefabObject;
    public bool IsComplexPrefab;
    public int subAmount;
}
#pragma warning restore IDE1006
