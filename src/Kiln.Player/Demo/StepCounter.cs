using KilnEngine;

namespace Kiln.Player.Demo;

/// <summary>Counts fixed steps and reports the count when the application quits or the object goes away.</summary>
internal sealed class StepCounter : Behaviour
{
    private int _steps;

    private void OnFixedStep() => _steps++;

    private void OnLateUpdate()
    {
        if (Time.frameCount % 30 == 0)
        {
            Log.Info($"StepCounter: {_steps} fixed steps in {Time.frameCount} frames");
        }
    }
}
