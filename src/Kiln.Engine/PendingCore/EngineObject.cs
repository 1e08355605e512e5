namespace KilnEngine;

// Stand-in until the engine core lands; removed at the merge.
public class EngineObject
{
    public static bool IsAlive(EngineObject? obj) => obj is not null;
}
