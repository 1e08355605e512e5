using KilnEngine;

namespace Kiln.Player.Demo;

/// <summary>Turns its object at a steady rate and reports its angle once a second.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 90f;

    private void OnStart() => InvokeRepeating(nameof(Report), 1f, 1f);

    private void OnUpdate() => transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.deltaTime));

    private void Report() => Log.Info($"Spinner at {transform.eulerAngles.z:0} degrees after {Time.time:0.00} s");
}
