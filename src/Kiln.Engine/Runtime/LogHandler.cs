namespace KilnEngine;

/// <summary>Receives one log message.</summary>
public delegate void LogHandler(string message, string stackTrace, LogType type);
