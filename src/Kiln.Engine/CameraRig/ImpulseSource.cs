using System.Runtime.CompilerServices;

namespace KilnEngine.CameraRig;

/// <summary>Emits camera shakes of its definition: every live virtual camera adds the running impulses to its position.</summary>
public sealed class ImpulseSource : Behaviour
{
    private static readonly ConditionalWeakTable<World, List<(float Start, Vector3 Velocity, ImpulseDefinition Definition)>> Running = new();

    public ImpulseDefinition impulseDefinition = new();

    /// <summary>The push of <see cref="GenerateImpulse()"/> without a velocity.</summary>
    public Vector3 defaultVelocity = new(0f, -1f, 0f);

    public void GenerateImpulse() => GenerateImpulseWithVelocity(defaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulseWithVelocity(defaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseWithVelocity(velocity);

    public void GenerateImpulseWithVelocity(Vector3 velocity) =>
        Running.GetValue(World, static _ => []).Add((Time.time, velocity, impulseDefinition));

    /// <summary>The sum of the running impulses' offsets at a time; finished ones are dropped.</summary>
    internal static Vector3 OffsetAt(float time)
    {
        if (!Running.TryGetValue(Engine.World, out var list) || list.Count == 0)
        {
            return Vector3.zero;
        }
        list.RemoveAll(i => time - i.Start > i.Definition.duration + i.Definition.decayTime);
        var sum = Vector3.zero;
        foreach (var (start, velocity, definition) in list)
        {
            sum += definition.OffsetAt(time - start, velocity);
        }
        return sum;
    }
}
