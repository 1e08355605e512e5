using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names (m_camear, m_mapRT)
/// <summary>The minimap's camera: it renders the map into a texture of its own, which the minimap image shows.</summary>
public sealed class MiniMapCamera : Behaviour
{
    public Vector2 textureSize = new(256f, 256f);

    private Camera? m_camear;
    private RenderTexture? m_mapRT;

    public RenderTexture? GetMapTexture() => m_mapRT;

    void OnCreated()
    {
        m_mapRT = RenderTexture.GetTemporary((int)textureSize.x, (int)textureSize.y);
        m_camear = GetComponent<Camera>();
        if (m_camear is not null)
        {
            m_camear.targetTexture = m_mapRT;
        }
    }

    // The texture goes back when the minimap does, so a scene that comes and goes does not pile them up.
    void OnDestroyed()
    {
        if (m_camear is not null && !m_camear.IsDestroyed && ReferenceEquals(m_camear.targetTexture, m_mapRT))
        {
            m_camear.targetTexture = null;
        }
        RenderTexture.ReleaseTemporary(m_mapRT);
        m_mapRT = null;
    }
}
#pragma warning restore IDE1006
