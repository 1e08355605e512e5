/*
 * Chooses whether TextGenerator drops lines ending below the rectangle.
 */
namespace KilnEngine.UI;

public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
