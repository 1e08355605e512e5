/*
 * Maps names to step timers for the whole process, reporting a duplicate or unknown name on the
 * console instead of throwing.
 */
namespace AssistTools;

/// <summary>The step timers by name. A removed timer's name stays taken.</summary>
public static class TimerToolManager
{
#pragma warning disable IDE1006, CA2211 // the registry's name
    /// <summary>
    /// A null value marks a removed timer; "Load" and "load" are separate keys.
    /// </summary>
    private static readonly Dictionary<string, TimerTool?> timerDic = new(StringComparer.Ordinal);
#pragma warning restore IDE1006, CA2211

#pragma warning disable IDE1006 // the tool's parameter name
    public static TimerTool? NewTimerTool(string Name)
#pragma warning restore IDE1006
    {
        if (timerDic.ContainsKey(Name))
        {
            Console.WriteLine("TimerToolManager 已经存在相同Key");
            return null;
        }
        var timer = new TimerTool(Name);
        timerDic[Name] = timer;
        return timer;
    }

    public static TimerTool? GetTimer(string key)
    {
        // A removed name is found too, so it returns null without the console message an unknown
        // name gets.
        if (timerDic.TryGetValue(key, out var timer)) return timer;
        Console.WriteLine("TimerToolManager 不存在Key");
        return null;
    }

    public static void RemoveTimer(string key)
    {
        // Overwriting with null keeps the key, so NewTimerTool refuses this name until the table
        // is cleared.
        if (timerDic.ContainsKey(key)) timerDic[key] = null;
        else Console.WriteLine("TimerToolManager 不存在Key");
    }

    internal static void ResetForTests() => timerDic.Clear();
}
