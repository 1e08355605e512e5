/*
 * Tells the input module when a finger presses (Began) and releases (Ended or Canceled).
 */
namespace KilnEngine.UI.Events;

public enum PointerTouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
