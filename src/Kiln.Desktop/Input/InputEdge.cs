namespace KilnEngine.Desktop.Input;

/// <summary>One press or release of a mouse button or a key, as the window received it, with where the mouse was
/// then (window pixels, y down).</summary>
internal readonly record struct InputEdge(bool IsMouse, int Code, bool Pressed, float MouseX, float MouseY);
