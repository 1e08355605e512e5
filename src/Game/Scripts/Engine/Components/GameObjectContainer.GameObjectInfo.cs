using KilnEngine;

#pragma warning disable IDE1006 // the record keeps the names the templates use
public partial class GameObjectContainer
{
    /// <summary>One entry of the table: the lookup name, a name for the scripts, and the object (of any kind).</summary>
    [Serializable]
    public sealed class GameObjectInfo
    {
        public string? name;
        public string? nameInQn;
        public EngineObject? gameObject;
    }
}
#pragma warning restore IDE1006
