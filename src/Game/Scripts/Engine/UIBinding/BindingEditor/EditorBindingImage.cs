/// <summary>Tags a template node bound as a image.</summary>
public class EditorBindingImage : EditorBindingBase
{
}
