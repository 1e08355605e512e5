using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>
/// Pans the main orthographic camera with mouse button 0 (or the first touch) and zooms it with
/// button 1: the world under the pointer follows a pan, and dragging down zooms out.
/// </summary>
public sealed class GameController : Behaviour
{
    private const int Pan = 0;
    private const int Zoom = 1;

    public Vector2 lastTouch;
    public int pressedMouseButton = -1;

    void OnCreated() => Time.targetFrameRate = 60;

    void OnLateUpdate()
    {
        Vector3 pointer = Input.mousePosition;
        if (pressedMouseButton == -1)
        {
            // Tested in this order, so when both go down together the zoom wins.
            foreach (int button in new[] { Pan, Zoom })
            {
                if (Input.GetMouseButtonDown(button))
                {
                    pressedMouseButton = button;
                    lastTouch = new Vector2(pointer.x, pointer.y);
                }
            }
        }
        if (pressedMouseButton == -1)
        {
            return;
        }
        if (Input.GetMouseButton(pressedMouseButton))
        {
            Drag(new Vector2(pointer.x, pointer.y));
        }
        else
        {
            pressedMouseButton = -1;
        }
    }

    private void Drag(Vector2 pointer)
    {
        if (Camera.main is not { } main)
        {
            return;
        }
        Vector3 cur = main.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, 0f));
        Vector3 last = main.ScreenToWorldPoint(new Vector3(lastTouch.x, lastTouch.y, 0f));
        lastTouch = pointer;
        if (pressedMouseButton == Pan)
        {
            main.transform.position += new Vector3(last.x - cur.x, last.y - cur.y, 0f);
        }
        else
        {
            main.orthographicSize += last.y - cur.y;
        }
    }
}
#pragma warning restore IDE1006
