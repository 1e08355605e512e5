using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names (m_lastRatio, ...)
/// <summary>
/// Fits a designed aspect ratio into the screen: the cameras are letterboxed (full width kept) or
/// pillarboxed (full height kept) when the screen is wider or narrower than designed. What no
/// camera covers is cleared to black by the renderer.
/// </summary>
public sealed class CameraAdapt : Behaviour
{
    public enum AdaptMode
    {
        FULL_WIDTH = 0,
        FULL_HEIGHT = 1,
    }

    public float adaptRatio = 16f / 9f;
    public AdaptMode mode = AdaptMode.FULL_HEIGHT;
    public List<Camera> cameras = [];

    private float m_lastRatio;
    private float m_widthRatio = 1f;
    private float m_heightRatio = 1f;

    public float GetWidthRatio() => m_widthRatio;

    public float GetHeightRatio() => m_heightRatio;

    /// <summary>The fitted view's size in pixels.</summary>
    public Vector2 GetScreenViewSize() => new(Screen.width * m_widthRatio, Screen.height * m_heightRatio);

    /// <summary>The fitted view's lower-left corner in pixels.</summary>
    public Vector2 GetScreenOrigin() => new((1f - m_widthRatio) * Screen.width / 2f, (1f - m_heightRatio) * Screen.height / 2f);

    void OnStart()
    {
        if (cameras.Count == 0 && GetComponent<Camera>() is { } own)
        {
            cameras.Add(own);
        }
        Fit();
    }

    void OnUpdate()
    {
        if (Aspect() != m_lastRatio)
        {
            Fit();
        }
    }

    private void Fit()
    {
        float aspect = Aspect();
        m_widthRatio = 1f;
        m_heightRatio = 1f;
        foreach (var camera in cameras)
        {
            if (camera is null)
            {
                continue;
            }
            if (mode == AdaptMode.FULL_WIDTH && aspect < adaptRatio)
            {
                m_heightRatio = aspect / adaptRatio;
                camera.rect = new Rect(0f, (1f - m_heightRatio) / 2f, 1f, m_heightRatio);
            }
            else if (mode == AdaptMode.FULL_HEIGHT && aspect > adaptRatio)
            {
                m_widthRatio = adaptRatio / aspect;
                camera.rect = new Rect((1f - m_widthRatio) / 2f, 0f, m_widthRatio, 1f);
            }
            else
            {
                camera.rect = new Rect(0f, 0f, 1f, 1f);
            }
        }
        m_lastRatio = aspect;
    }

    private static float Aspect() => (float)Screen.width / Screen.height;
}
#pragma warning restore IDE1006
