/*
 * Sorts log messages by kind, which picks the printed tag and reaches every handler.
 */
namespace KilnEngine;

public enum LogType
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}
