/// <summary>Tags a template node bound as a recycling list.</summary>
public class EditorBindingRecycleScrollRect : EditorBindingBase
{
}
