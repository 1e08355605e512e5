namespace KilnEngine;

/// <summary>The system clipboard as the window provides it.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
