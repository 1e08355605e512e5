namespace KilnEngine.Rendering;

/// <summary>
/// A camera's placement and projection taken once per frame: converts world points to viewport
/// points, to target pixels and to the distance renderers are sorted by.
/// </summary>
internal readonly struct CameraView
{
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly Quaternion _inverseRotation;
    private readonly bool _orthographic;
    private readonly float _halfHeight;
    private readonly float _aspect;
    private readonly float _tanHalfFov;
    private readonly TransparencySortMode _sortMode;
    private readonly Vector3 _sortAxis;

    public CameraView(Camera camera)
    {
        Camera = camera;
        var transform = camera.transform;
        _position = transform.position;
        _rotation = transform.rotation;
        _inverseRotation = Quaternion.Inverse(_rotation);
        _orthographic = camera.orthographic;
        _halfHeight = camera.orthographicSize;
        _aspect = camera.aspect;
        _tanHalfFov = float.Tan(camera.fieldOfView * float.Pi / 360f);
        _sortMode = camera.transparencySortMode;
        _sortAxis = camera.transparencySortAxis;
        Pixels = camera.pixelRect;
    }

    /// <summary>The viewport in target pixels.</summary>
    /// <summary>The camera this view was taken from.</summary>
    public Camera Camera { get; }

    public Rect Pixels { get; }

    /// <summary>Target pixels per world unit at the given distance in front of the camera.</summary>
    public float PixelsPerUnit(float distance)
    {
        float halfHeight = _orthographic ? _halfHeight : float.Max(distance, 1e-4f) * _tanHalfFov;
        return halfHeight > 0 ? Pixels.height / (2f * halfHeight) : 0f;
    }

    /// <summary>The point in camera space: x right, y up, z the distance ahead.</summary>
    public Vector3 ToCameraSpace(Vector3 world) => _inverseRotation * (world - _position);

    public Vector3 ToViewport(Vector3 world)
    {
        Vector3 local = ToCameraSpace(world);
        float halfHeight = _orthographic ? _halfHeight : local.z * _tanHalfFov;
        float halfWidth = halfHeight * _aspect;
        if (halfHeight == 0f || halfWidth == 0f)
        {
            return new Vector3(0.5f, 0.5f, local.z);
        }
        return new Vector3((local.x / halfWidth + 1f) * 0.5f, (local.y / halfHeight + 1f) * 0.5f, local.z);
    }

    public Vector3 FromViewport(Vector3 viewport)
    {
        float halfHeight = _orthographic ? _halfHeight : viewport.z * _tanHalfFov;
        float halfWidth = halfHeight * _aspect;
        var local = new Vector3((viewport.x * 2f - 1f) * halfWidth, (viewport.y * 2f - 1f) * halfHeight, viewport.z);
        return _position + _rotation * local;
    }

    /// <summary>The world point in target pixels (origin lower left, y up).</summary>
    public (float X, float Y) ToPixel(Vector3 world)
    {
        Vector3 viewport = ToViewport(world);
        return (Pixels.x + viewport.x * Pixels.width, Pixels.y + viewport.y * Pixels.height);
    }

    /// <summary>How far back the point is; renderers further back draw first.</summary>
    public float SortDistance(Vector3 world)
    {
        var mode = _sortMode == TransparencySortMode.Default
            ? (_orthographic ? TransparencySortMode.Orthographic : TransparencySortMode.Perspective)
            : _sortMode;
        return mode switch
        {
            TransparencySortMode.CustomAxis => Vector3.Dot(world, _sortAxis),
            TransparencySortMode.Perspective => (world - _position).magnitude,
            _ => ToCameraSpace(world).z,
        };
    }
}
