/*
 * Names the screen's orientations; the window's shape alone yields Portrait or LandscapeLeft, the
 * others need an override.
 */
namespace KilnEngine;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
    PortraitUpsideDown,
    LandscapeRight,
}
