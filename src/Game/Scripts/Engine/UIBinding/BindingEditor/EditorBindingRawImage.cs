/// <summary>Tags a template node bound as a raw (texture) image.</summary>
public class EditorBindingRawImage : EditorBindingBase
{
}
