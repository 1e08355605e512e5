namespace KilnEngine;

/// <summary>Pause, focus and quit state of the application.</summary>
internal sealed class AppState
{
    public bool Paused;
    public bool Focused = true;
    public bool QuitRequested;
    public Action? QuitHandlers;

    /// <summary>When the last page or folder was handed to the desktop (<see cref="Environment.TickCount64"/>); null before the first.</summary>
    public long? LastShownTick;
}
