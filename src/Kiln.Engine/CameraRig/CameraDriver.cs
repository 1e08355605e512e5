using KilnEngine.Rendering;

namespace KilnEngine.CameraRig;

/// <summary>Each late update, hands the real camera to the best live virtual camera: the camera on this
/// object (else the main camera) takes its position and lens.</summary>
public sealed class CameraDriver : Behaviour
{
    /// <summary>The virtual camera that drove the last late update, or null.</summary>
    public VirtualCamera? activeVirtualCamera { get; private set; }

    /// <summary>The camera this driver moves: its own, else the main one.</summary>
    public Camera? outputCamera => GetComponent<Camera>() ?? Camera.main;

    private void OnLateUpdate()
    {
        var best = VirtualCamera.Best();
        if (best != activeVirtualCamera && best != null)
        {
            // A camera taking over starts where its target is, not where it was left.
            best.OnTargetObjectWarped();
        }

        activeVirtualCamera = best;
        if (best == null)
        {
            return;
        }

        var state = best.UpdateState(Time.deltaTime);
        var camera = outputCamera;
        (camera != null ? camera.transform : transform).position = state.position;
        if (camera != null)
        {
            camera.orthographicSize = state.lens.orthographicSize;
            camera.fieldOfView = state.lens.fieldOfView;
            camera.nearClipPlane = state.lens.nearClipPlane;
            camera.farClipPlane = state.lens.farClipPlane;
        }
    }
}
