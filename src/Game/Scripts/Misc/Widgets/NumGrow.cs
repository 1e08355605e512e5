using System.Globalization;
using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the widget keeps the names the scripts and scene files use
/// <summary>
/// Counts a shown integer from <see cref="beginNum"/> to <see cref="endNum"/> over <see cref="growTime"/> seconds of
/// game time; every enable starts the growth again. The text never shows more than the end number.
/// </summary>
public class NumGrow : Behaviour
{
    public Text? text;
    public int beginNum;
    public int endNum;
    public float growTime = 2;

    int curNum;
    float curTime;

    /// <summary>Grows from the number reached so far to <paramref name="num"/>.</summary>
    public void GrowTo(int num)
    {
        beginNum = curNum;
        endNum = num;
        curTime = 0;
    }

    /// <summary>Shows <paramref name="num"/> at once and makes it the end of the growth; a text component that was
    /// destroyed refuses it (the growth's own frames leave such a text alone).</summary>
    public void SetNum(int num)
    {
        if (text != null && !EngineObject.IsAlive(text))
        {
            throw new InvalidOperationException($"the text of the number growth {Name} was destroyed");
        }
        endNum = num;
        curNum = num;
        Show(num);
    }

    void OnCreated() => text ??= GetComponent<Text>();

    void OnEnabled()
    {
        curNum = beginNum;
        Show(beginNum);
        curTime = 0;
    }

    void OnUpdate()
    {
        if (!(curTime <= growTime))
        {
            return;
        }
        curTime += Time.deltaTime;
        // No time passed over no time to grow is no progress yet, not an undefined one.
        float t = curTime == 0 ? 0 : KilnMath.Clamp01(curTime / growTime);
        float v = beginNum + ((float)endNum - beginNum) * t;
        curNum = WholeNumber.Truncate(v);
        Show(int.Min(curNum, endNum));
    }

    void Show(int num)
    {
        if (EngineObject.IsAlive(text))
        {
            text.text = num.ToString(CultureInfo.CurrentCulture);
        }
    }
}
#pragma warning restore IDE1006
