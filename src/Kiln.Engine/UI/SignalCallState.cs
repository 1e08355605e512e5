namespace KilnEngine.UI;

/// <summary>When a persistent (scene-wired) listener runs.</summary>
public enum SignalCallState
{
    Off = 0,
    EditorAndRuntime = 1,
    RuntimeOnly = 2,
}
