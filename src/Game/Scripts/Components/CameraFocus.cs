/*
 * Moves the object to its focus target's local position every frame, and passes its own world
 * position on to the sync object. MoveFocus and EnableAutoSync push that position at once, while
 * OnUpdate pushes it only with auto sync on and after a move.
 */
using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>The point the camera looks at: follows a target's local position and copies its own moves to another object.</summary>
public sealed class CameraFocus : Behaviour
{
    /// <summary>
    /// Compared with a squared length, so it stands for a distance of 0.00001 units.
    /// </summary>
    private const float SamePlace = 1e-10f;

    private Transform? _syncTransform;
    private Transform? _focusTarget;
    private bool _enableAutoSync;
    private Vector3 _lastPos;

    public void SetSyncObject(Transform? trans) => _syncTransform = trans;

    public void SetFocusTarget(Transform? target) => _focusTarget = target;

    public void EnableAutoSync(bool enable)
    {
        _enableAutoSync = enable;
        _lastPos = transform.localPosition;
        Sync();
    }

    /// <summary>
    /// With a focus target set, the next OnUpdate overwrites this position.
    /// </summary>
    public void MoveFocus(Vector3 pos)
    {
        transform.localPosition = pos;
        _lastPos = pos;
        Sync();
    }

    /// <summary>Gives the sync object this object's world position.</summary>
    public void Sync()
    {
        if (_syncTransform is not null)
        {
            _syncTransform.position = transform.position;
        }
    }

    void OnUpdate()
    {
        if (_focusTarget is not null)
        {
            transform.localPosition = _focusTarget.localPosition;
        }
        // Runs after the follow step, so the sync object gets this frame's position.
        if (_syncTransform is not null && _enableAutoSync && (transform.localPosition - _lastPos).sqrMagnitude >= SamePlace)
        {
            _syncTransform.position = transform.position;
            _lastPos = transform.localPosition;
        }
    }
}
#pragma warning restore IDE1006
