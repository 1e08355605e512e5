/// <summary>Tags a template node bound as a button.</summary>
public class EditorBindingButton : EditorBindingBase
{
}
