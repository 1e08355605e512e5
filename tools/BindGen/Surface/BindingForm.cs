namespace Kiln.BindGen.Surface;

/// <summary>The template a binding function follows.</summary>
public enum BindingForm
{
    /// <summary>Overloads chosen by count and type words: methods and property accessors.</summary>
    Method,
    Constructor,
    FieldGetter,
    FieldSetter,
    EventAdd,
    EventRemove,
}
