namespace KilnEngine.UI.Events;

/// <summary>The input the UI toolkit reads; the player connects it to the engine's input, tests to a <see cref="ManualUIInput"/>.</summary>
public static class UIInput
{
    public static IUIInputSource Source { get; set; } = new ManualUIInput();
}
