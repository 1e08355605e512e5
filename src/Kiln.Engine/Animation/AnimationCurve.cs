namespace KilnEngine.Animation;

#pragma warning disable IDE1006 // curves use the engine's lower-case names
/// <summary>
/// A value over time made of keys joined by cubic Hermite segments (each key's out slope to the next key's in
/// slope). Before the first key and after the last the curve holds the end value. Scene files give it as
/// <c>{"keys": [{"time", "value", "inTangent", "outTangent"}, ...]}</c>; keys are used in time order.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public int length => keys.Length;

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A curve that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }
        Keyframe[] ordered = keys;
        if (!IsOrdered(ordered))
        {
            ordered = [.. keys.OrderBy(k => k.time)];
        }
        if (time <= ordered[0].time)
        {
            return ordered[0].value;
        }
        if (time >= ordered[^1].time)
        {
            return ordered[^1].value;
        }
        int i = 1;
        while (ordered[i].time < time)
        {
            i++;
        }
        Keyframe a = ordered[i - 1];
        Keyframe b = ordered[i];
        float span = b.time - a.time;
        if (span <= 0f || float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            // A stepped key holds its value up to the next key.
            return a.value;
        }
        float t = (time - a.time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value
            + (t3 - 2 * t2 + t) * span * a.outTangent
            + (-2 * t3 + 3 * t2) * b.value
            + (t3 - t2) * span * b.inTangent;
    }

    static bool IsOrdered(Keyframe[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time)
            {
                return false;
            }
        }
        return true;
    }
}
#pragma warning restore IDE1006
