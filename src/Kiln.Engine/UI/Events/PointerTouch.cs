namespace KilnEngine.UI.Events;

/// <summary>One finger on the screen as the UI sees it.</summary>
public readonly record struct PointerTouch(int fingerId, Vector2 position, PointerTouchPhase phase);
