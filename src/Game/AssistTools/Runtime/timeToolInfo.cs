namespace AssistTools;

/// <summary>One step of a timing report: its name and how long it took.</summary>
#pragma warning disable IDE1006 // the report's record names
public class timeToolInfo
#pragma warning restore IDE1006
{
    public string StepName { get; set; } = "";

    public long UsedTime { get; set; }
}
