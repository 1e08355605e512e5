/*
 * Feeds GestureInput.Update from the device: positions are clamped before raycasts and drag
 * distances use them, while deltaPosition stays as the engine reports it.
 */
using KilnEngine;

public partial class GestureInput
{
    /// <summary>The device's touches, kept inside the screen.</summary>
    public sealed class MobileInput : TouchInput
    {
        public override Touch[]? GetTouches()
        {
            Touch[] touches = Input.touches;
            for (int i = 0; i < touches.Length; i++)
            {
                touches[i].position = CorrectPosition(touches[i].position);
            }
            return touches;
        }
    }
}
