using KilnEngine;

#pragma warning disable IDE1006 // the record keeps the names the window templates use
public partial class UIChildrenDict
{
    /// <summary>One control of a window template: its names for the scripts, the object and its kind.</summary>
    [Serializable]
    public sealed class ControlInfo
    {
        public string? varNameInQn;
        public string? nameInQn;
        public string? typeNameInQn;
        public EngineObject? controlObject;
        public ControlType controlType;
        public string bindKey = "";
    }
}
#pragma warning restore IDE1006
