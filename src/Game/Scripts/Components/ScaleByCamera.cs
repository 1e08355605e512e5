using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>
/// Scales its object with an orthographic camera's zoom: the root's x scale times this object's
/// scale follows the camera size over <see cref="BaseSize"/>, kept within the two limits.
/// </summary>
public sealed class ScaleByCamera : Behaviour
{
    [SerializedField] private Camera? _camera;
    // A scene setting; tests set it directly.
    [SerializedField] internal Transform? _rootTransform;
    private Transform? _thisTransform;
    private float _lastSize;

    public float MinScale = 0.8f;
    public float MaxScale = 2f;
    public float BaseSize = 5f;

    public Camera Camera
    {
        set => _camera = value;
    }

    void OnCreated()
    {
        _camera ??= Camera.main;
        _thisTransform = transform;
    }

    void OnUpdate()
    {
        if (_camera is null || !_camera.orthographic || _rootTransform is null || _thisTransform is null)
        {
            return;
        }
        float size = _camera.orthographicSize;
        if (size == _lastSize)
        {
            return;
        }
        float rootScale = _rootTransform.localScale.x;
        // Neither can give a scale; the next frame tries again.
        if (BaseSize == 0f || rootScale == 0f)
        {
            return;
        }
        _lastSize = size;
        float s = rootScale * (size / BaseSize);
        if (s < MinScale) { s = MinScale; }
        else if (s > MaxScale) { s = MaxScale; }
        float k = s / rootScale;
        _thisTransform.localScale = new Vector3(k, k, 0f);
    }
}
#pragma warning restore IDE1006
