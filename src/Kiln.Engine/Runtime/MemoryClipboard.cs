namespace KilnEngine;

/// <summary>A clipboard that lives in memory; used headless and in tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
