#pragma warning disable IDE1006, CA1051 // script-facing field names
#pragma warning disable CA1815 // equality is not what the fixture is about

/// <summary>A struct kept in the handle table as a stored copy: setters and methods write it back, getters do not.</summary>
public struct PilotPoint
{
    public int x;
    public int y;

    public PilotPoint(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly int Sum => x + y;

    public int Scale
    {
        readonly get => x;
        set
        {
            x *= value;
            y *= value;
        }
    }

    public void Shift(int by)
    {
        x += by;
        y += by;
    }

    public readonly void Keep()
    {
    }

    public readonly bool TryHalf(out int half)
    {
        half = x / 2;
        return x % 2 == 0;
    }
}
