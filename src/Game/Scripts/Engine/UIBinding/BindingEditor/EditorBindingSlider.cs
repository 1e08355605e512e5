/// <summary>Tags a template node bound as a slider.</summary>
public class EditorBindingSlider : EditorBindingBase
{
}
