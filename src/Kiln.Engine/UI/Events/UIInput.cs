namespace KilnEngine.UI.Events;

/// <summary>The input the UI toolkit reads: the engine's input unless replaced (tests use a <see cref="ManualUIInput"/>).</summary>
public static class UIInput
{
    public static IUIInputSource Source { get; set; } = new EngineUIInput();
}
