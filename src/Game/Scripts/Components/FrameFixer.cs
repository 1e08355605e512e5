using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>
/// Watches for a device that runs at half the frame rate asked of it: after a long run of such
/// frames it asks for twice the rate, and goes back to the asked rate when even that runs slow.
/// </summary>
public sealed class FrameFixer : Behaviour
{
    public const int FIX_COUNT = 100;
    public const int RESET_COUNT = 5;

    public int DoubledFrame;
    public int wrongFrameCount;
    public int correctFrameCount;

    public void ResetCounter()
    {
        wrongFrameCount = 0;
        correctFrameCount = 0;
    }

    public void DoubleTargetFrame()
    {
        Time.targetFrameRate *= 2;
        DoubledFrame = Time.targetFrameRate;
        ResetCounter();
    }

    public void ResetOriginFrame()
    {
        if (DoubledFrame == 0)
        {
            return;
        }
        Time.targetFrameRate = DoubledFrame / 2;
        DoubledFrame = 0;
        ResetCounter();
    }

    void OnUpdate()
    {
        int target = Time.targetFrameRate;
        if (target < 1)
        {
            return;
        }
        float ratio = 1f / Time.deltaTime / target;
        if (DoubledFrame != 0)
        {
            if (target != DoubledFrame)
            {
                // Someone else changed the rate since it was doubled.
                DoubledFrame = 0;
                ResetCounter();
                return;
            }
            if (ratio < 0.3f) { wrongFrameCount++; }
            else if (ratio > 0.4f) { correctFrameCount++; }
            if (wrongFrameCount > FIX_COUNT)
            {
                ResetOriginFrame();
            }
        }
        else
        {
            if (ratio > 0.4f && ratio < 0.6f) { wrongFrameCount++; }
            else if (ratio > 0.6f) { correctFrameCount++; }
            else if (ratio < 0.2f) { ResetCounter(); }
            if (wrongFrameCount > FIX_COUNT)
            {
                Log.Warning("检测到异常帧率减半，尝试调整目标帧率", this);
                DoubleTargetFrame();
            }
        }
        if (correctFrameCount > RESET_COUNT)
        {
            ResetCounter();
        }
    }
}
#pragma warning restore IDE1006
