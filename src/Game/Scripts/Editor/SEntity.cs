namespace QNEditor;

/// <summary>One entity of the script-level editor's table.</summary>
public class SEntity
{
    public int ClassId { get; set; }
    public string Type { get; set; } = "";
    public string Alias { get; set; } = "";
    public string Name { get; set; } = "";
}
