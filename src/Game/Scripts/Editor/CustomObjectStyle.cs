using KilnEngine;
using KilnEngine.Rendering;

namespace HierarchyStyling;

/// <summary>How the scene editor's object tree draws one object: a colour and an icon.</summary>
[Serializable]
public class CustomObjectStyle
{
#pragma warning disable IDE1006 // saved fields keep the names settings files store
    public GameObject? gameObject;
    public Color color = new(0, 0, 0, 1);
    public Texture2D? icon;
#pragma warning restore IDE1006
}
