using KilnEngine.UI;

/// <summary>Raises <see cref="OnDimensionsChange"/> whenever its object's rect changes size.</summary>
public class DimensionsChange : UIBehaviour
{
    public Signal OnDimensionsChange { get; } = new();

    protected override void OnRectResized()
    {
        base.OnRectResized();
        OnDimensionsChange.Invoke();
    }
}
