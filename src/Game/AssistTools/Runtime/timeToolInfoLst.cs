namespace AssistTools;

/// <summary>The timing report: its steps in the order they ran, the total last.</summary>
#pragma warning disable IDE1006 // the report's record names
public class timeToolInfoLst
{
    public List<timeToolInfo> lst { get; set; } = [];
}
#pragma warning restore IDE1006
