/// <summary>Tags a template node bound as a dropdown.</summary>
public class EditorBindingDropdown : EditorBindingBase
{
}
