namespace KilnEngine.Rendering;

/// <summary>
/// Draws the renderers of its culling mask into the screen or a render texture, inside its
/// viewport rectangle. Cameras draw in depth order; it looks along its transform's forward (+z).
/// Screen and viewport points have their origin in the lower-left corner, y up; a point's z is
/// its distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;
    private Matrix4x4? _projection;

    public Camera()
    {
        RenderWorld.Of(World).Cameras.Add(this);
    }

    public bool orthographic = true;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.1f, 0.1f, 0.14f, 1f);

    /// <summary>The viewport in normalised coordinates of the target (0..1).</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    public RenderTexture? targetTexture;
    public bool useOcclusionCulling = true;
    public TransparencySortMode transparencySortMode = TransparencySortMode.Default;
    public Vector3 transparencySortAxis = new(0f, 0f, 1f);

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is float set) { return set; }
            var pixels = pixelRect;
            return pixels.height > 0 ? pixels.width / pixels.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var (width, height) = TargetSize;
            var r = rect;
            float x0 = Math.Clamp(r.xMin, 0f, 1f) * width;
            float y0 = Math.Clamp(r.yMin, 0f, 1f) * height;
            float x1 = Math.Clamp(r.xMax, 0f, 1f) * width;
            float y1 = Math.Clamp(r.yMax, 0f, 1f) * height;
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public int pixelWidth => (int)float.Round(pixelRect.width);
    public int pixelHeight => (int)float.Round(pixelRect.height);

    /// <summary>The projection of this camera, unless one was set.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _projection ?? BuildProjection();
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>Raised each time a camera of the current world is about to render, before its own callbacks.</summary>
    public static event Action<Camera> BeginRendering
    {
        add => RenderWorld.Current.BeginCameraRendering += value;
        remove => RenderWorld.Current.BeginCameraRendering -= value;
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in RenderWorld.Current.Cameras)
            {
                if (camera.Live && camera.CompareTag(MainCameraTag)) { return camera; }
            }
            return null;
        }
    }

    /// <summary>The enabled cameras of the current world.</summary>
    public static Camera[] allCameras => RenderWorld.Current.Cameras.Where(c => c.Live).ToArray();
    public static int allCamerasCount => RenderWorld.Current.Cameras.Count(c => c.Live);

    public Vector3 WorldToViewportPoint(Vector3 world) => View.ToViewport(world);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => View.FromViewport(viewport);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>
    /// The ray from the near plane through a screen point (its z is ignored): straight ahead for an
    /// orthographic camera, away from the camera's position for a perspective one.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, nearClipPlane));
        var direction = orthographic ? transform.forward : near - transform.position;
        return new Ray(near, direction);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = pixelRect;
        return new Vector3(
            pixels.width > 0 ? (screen.x - pixels.x) / pixels.width : 0f,
            pixels.height > 0 ? (screen.y - pixels.y) / pixels.height : 0f,
            screen.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = pixelRect;
        return new Vector3(pixels.x + viewport.x * pixels.width, pixels.y + viewport.y * pixels.height, viewport.z);
    }

    internal CameraView View => new(this);

    internal (int Width, int Height) TargetSize =>
        targetTexture is { } target ? (target.width, target.height) : (World.Screen.Width, World.Screen.Height);

    private Matrix4x4 BuildProjection()
    {
        float a = aspect;
        if (orthographic)
        {
            float h = orthographicSize;
            return Matrix4x4.Ortho(-h * a, h * a, -h, h, nearClipPlane, farClipPlane);
        }
        float f = 1f / float.Tan(fieldOfView * float.Pi / 360f);
        float n = nearClipPlane;
        float far = farClipPlane;
        var m = Matrix4x4.zero;
        m.m00 = f / a;
        m.m11 = f;
        m.m22 = -(far + n) / (far - n);
        m.m23 = -2f * far * n / (far - n);
        m.m32 = -1f;
        return m;
    }
}
