namespace AssistTools;

#pragma warning disable IDE1006 // the record keeps the name the tools' saved files use
/// <summary>A list of texts that the tools save and load as one value.</summary>
[Serializable]
public sealed class commonLst
{
    public List<string> content = [];
}
#pragma warning restore IDE1006
