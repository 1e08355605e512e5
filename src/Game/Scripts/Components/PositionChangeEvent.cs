using Client.Engine;
using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names (event_name, m_last_pos)
/// <summary>
/// Tells the scripts where its object is whenever it has moved, checked each time a camera is about
/// to render: the event named <see cref="event_name"/> with the world position. The first check
/// always reports.
/// </summary>
public sealed class PositionChangeEvent : Behaviour
{
    private const float SamePlace = 1e-10f;

    public string event_name = "";

    private Vector3 m_last_pos = new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    void OnEnabled() => Camera.BeginRendering += OnCameraRendering;

    void OnDisabled() => Camera.BeginRendering -= OnCameraRendering;

    private void OnCameraRendering(Camera camera)
    {
        Vector3 position = transform.position;
        Vector3 moved = position - m_last_pos;
        // The first report: the distance from negative infinity is not a number below the threshold.
        if (moved.sqrMagnitude < SamePlace)
        {
            return;
        }
        m_last_pos = position;
        QnEventSystem.Send([event_name, position]);
    }
}
#pragma warning restore IDE1006
