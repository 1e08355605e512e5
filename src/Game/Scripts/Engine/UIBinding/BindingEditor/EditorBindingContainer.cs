/// <summary>Tags a template node bound as a container.</summary>
public class EditorBindingContainer : EditorBindingBase
{
}
