namespace KilnEngine.UI;

/// <summary>One log message the log viewer keeps.</summary>
public readonly record struct LogViewerLine(LogType Type, string Message, float Time);
