using System.Collections;

namespace Game.Tests.Bindings;

/// <summary>A window with routine methods of its own; it reaches the scripts as a <see cref="UIWindow"/>.</summary>
public sealed class RoutineCounter : UIWindow
{
    public int Ticks { get; private set; }

    public float Grown { get; private set; }

    IEnumerator Tick()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }

    IEnumerator TickBy(int step)
    {
        while (true)
        {
            Ticks += step;
            yield return null;
        }
    }

    IEnumerator Grow(float by)
    {
        Grown += by;
        yield break;
    }

    public void NotARoutine()
    {
    }
}
