using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the component keeps the names of its saved fields
/// <summary>Keeps its object turned as the main camera is, so billboards face the view. Without a main camera it turns itself off.</summary>
public class LookAtMainCamera : Behaviour
{
    Transform? m_TransCache;
    Transform? m_Camera;

    void OnEnabled()
    {
        Camera? main = Camera.main;
        if (main == null)
        {
            enabled = false;
            return;
        }
        m_TransCache = transform;
        m_Camera = main.transform;
    }

    void OnUpdate()
    {
        if (m_TransCache != null && EngineObject.IsAlive(m_Camera))
        {
            m_TransCache.rotation = m_Camera.rotation;
        }
    }
}
#pragma warning restore IDE1006
