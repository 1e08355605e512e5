/*
 * Borrows a temporary render texture at creation, makes the preview camera draw into it, and hands
 * it out through GetPreviewRT until the object is destroyed. Each frame the camera takes the
 * target's x and y.
 */
using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names (m_Rt, m_Target)
/// <summary>Renders a character preview into a 512x512 texture for the screens, keeping the camera over its target.</summary>
public sealed class PreviewCameraCtrl : Behaviour
{
    private const int Size = 512;
    private const int DepthBits = 16;

    public static PreviewCameraCtrl? Instance;

    public Camera? MainCamera;
    private RenderTexture? m_Rt;
    private GameObject? m_Target;

    public void SetTarget(GameObject? target) => m_Target = target;

    /// <summary>
    /// Null before OnCreated and again after OnDestroyed, so callers must not keep the texture
    /// beyond this object's life.
    /// </summary>
    public RenderTexture? GetPreviewRT() => m_Rt;

    void OnCreated()
    {
        Instance = this;
        // A camera already assigned wins; otherwise the children are searched, inactive ones
        // included.
        MainCamera ??= GetComponentInChildren<Camera>(includeInactive: true);
        m_Rt = RenderTexture.GetTemporary(Size, Size, DepthBits, RenderTextureFormat.ARGB32);
        if (MainCamera is not null)
        {
            MainCamera.targetTexture = m_Rt;
        }
    }

    void OnUpdate()
    {
        if (m_Target is not null && MainCamera is not null)
        {
            Vector3 target = m_Target.transform.position;
            // Keeps the camera's own z, and so its depth from the scene.
            MainCamera.transform.position = new Vector3(target.x, target.y, MainCamera.transform.position.z);
        }
    }

    void OnDestroyed()
    {
        if (m_Rt is not null)
        {
            RenderTexture.ReleaseTemporary(m_Rt);
            m_Rt = null;
        }
        // A newer instance may have taken the slot; only the current holder clears it.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
#pragma warning restore IDE1006
