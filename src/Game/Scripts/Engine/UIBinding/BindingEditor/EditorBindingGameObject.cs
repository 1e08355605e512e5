/// <summary>Tags a template node bound as a scene object.</summary>
public class EditorBindingGameObject : EditorBindingBase
{
}
