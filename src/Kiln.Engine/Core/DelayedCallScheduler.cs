using System.Reflection;

namespace KilnEngine;

/// <summary>Named delayed calls of components, run in the pass after update in the order they were made.</summary>
internal sealed class DelayedCallScheduler(World world)
{
    private readonly List<DelayedCall> _calls = [];

    public void Add(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = CallbackMethods.Find(owner.GetType(), methodName, 0)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method {methodName} to invoke");
        _calls.Add(new DelayedCall(owner, methodName, method, world.Time.Time + Math.Max(0f, delay), repeatRate));
    }

    public void Cancel(Behaviour owner, string? methodName) =>
        _calls.RemoveAll(c => c.Owner == owner && (methodName == null || c.Name == methodName));

    public bool IsPending(Behaviour owner, string? methodName) =>
        _calls.Exists(c => c.Owner == owner && (methodName == null || c.Name == methodName));

    public void RunDue()
    {
        var now = world.Time.Time + TimeState.Tolerance;
        foreach (var call in _calls.ToArray())
        {
            if (call.Due > now || !_calls.Contains(call) || call.Owner.IsDestroyed)
            {
                continue;
            }

            if (call.RepeatRate > 0f)
            {
                call.Due += call.RepeatRate;
            }
            else
            {
                _calls.Remove(call);
            }

            try
            {
                call.Method.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                Log.Exception(ex.InnerException, call.Owner);
            }
        }
    }

    private sealed class DelayedCall(Behaviour owner, string name, MethodInfo method, double due, float repeatRate)
    {
        public Behaviour Owner { get; } = owner;
        public string Name { get; } = name;
        public MethodInfo Method { get; } = method;
        public double Due { get; set; } = due;
        public float RepeatRate { get; } = repeatRate;
    }
}
