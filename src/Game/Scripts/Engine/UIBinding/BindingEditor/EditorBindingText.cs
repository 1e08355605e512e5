/// <summary>Tags a template node bound as a text.</summary>
public class EditorBindingText : EditorBindingBase
{
}
