namespace Fow.Utils;

/// <summary>Marks an integer field as a layer number, for the scene editor's layer picker; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerPropertyAttribute : Attribute
{
}
