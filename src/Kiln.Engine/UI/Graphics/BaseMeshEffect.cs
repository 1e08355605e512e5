namespace KilnEngine.UI;

/// <summary>
/// The base of mesh effects: components beside a graphic that change its mesh after each fill, in the order
/// they sit on the object. Enabling or disabling one rebuilds the graphic's mesh.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? _graphic;

    protected Graphic? graphic => _graphic is not null && EngineObject.IsAlive(_graphic) ? _graphic : _graphic = UIComponents.First<Graphic>(gameObject);

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnabled() => graphic?.SetVerticesDirty();

    protected override void OnDisabled()
    {
        if (EngineObject.IsAlive(gameObject)) graphic?.SetVerticesDirty();
    }
}
