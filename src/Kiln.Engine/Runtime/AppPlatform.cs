namespace KilnEngine;

public enum AppPlatform
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
}
