using KilnEngine;

/// <summary>Tags a node of a window template for the editor's binding tools; one subclass per kind of bound node.</summary>
public class EditorBindingBase : Behaviour
{
}
