namespace KilnEngine.UI.Events;

/// <summary>
/// Where the UI reads pointer and keyboard input: screen positions in pixels (origin lower left), buttons
/// 0 left, 1 right, 2 middle; "down" and "up" hold for the one frame in which they happened.
/// </summary>
public interface IUIInputSource
{
    Vector2 mousePosition { get; }
    Vector2 mouseScrollDelta { get; }
    bool GetMouseButtonDown(int button);
    bool GetMouseButton(int button);
    bool GetMouseButtonUp(int button);
    int touchCount { get; }
    PointerTouch GetTouch(int index);
    bool GetKeyDown(UIKey key);
    bool GetKey(UIKey key);

    /// <summary>The characters typed this frame.</summary>
    string inputString { get; }
}
