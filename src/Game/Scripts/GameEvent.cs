using Client.Engine;
using KilnEngine;

/// <summary>Tells the scripts when the application pauses or resumes and when it gains or loses focus.</summary>
public sealed class GameEvent : Behaviour
{
    public const string PauseEvent = "OnApplicationPause";
    public const string FocusEvent = "OnApplicationFocus";

    void OnApplicationPause(bool paused) => QnEventSystem.Send([PauseEvent, paused]);

    void OnApplicationFocus(bool focused) => QnEventSystem.Send([FocusEvent, focused]);
}
