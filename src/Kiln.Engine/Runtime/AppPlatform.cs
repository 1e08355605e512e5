namespace KilnEngine;

public enum AppPlatform
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,

    /// <summary>The phone platforms the game's remote side also serves; a desktop world never runs as one.</summary>
    Android,
    IPhone,
}
