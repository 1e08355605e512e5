namespace KilnEngine;

/// <summary>Marks a non-public field as saved with its component: copied by instantiate and set from templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedFieldAttribute : Attribute
{
}
