namespace KilnEngine;

/// <summary>Pause, focus and quit state of the application.</summary>
internal sealed class AppState
{
    public bool Paused;
    public bool Focused = true;
    public bool QuitRequested;
    public Action? QuitHandlers;
}
