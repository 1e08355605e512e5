/*
 * Names the pointer buttons, with the numbers IUIInputSource uses for them.
 */
namespace KilnEngine.UI.Events;

public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
