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
        _calls.RemoveAll(c =>
        {
            if (c.Owner == owner && (methodName == null || c.Name == methodName))
            {
                c.Done = true;
            }
            return c.Done;
        });

    public bool IsPending(Behaviour owner, string? methodName) =>
        _calls.Exists(c => !c.Done && c.Owner == owner && (methodName == null || c.Name == methodName));

    /// <summary>
    /// Runs the calls that are due, in the order they were made; a call made meanwhile waits for the next pass, one
    /// cancelled meanwhile does not run. Linear in the calls pending (scripts make them by the hundred thousand): a
    /// call that is done is marked and the list swept once at the end, and the calls of destroyed components go too.
    /// </summary>
    public void RunDue()
    {
        var now = world.Time.Time + TimeState.Tolerance;
        bool sweep = false;
        foreach (var call in _calls.ToArray())
        {
            if (call.Done)
            {
                continue;
            }
            if (call.Owner.IsDestroyed)
            {
                call.Done = sweep = true;
                continue;
            }
            if (call.Due > now)
            {
                continue;
            }

            if (call.RepeatRate > 0f)
            {
                call.Due += call.RepeatRate;
            }
            else
            {
                call.Done = sweep = true;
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

        if (sweep)
        {
            _calls.RemoveAll(c => c.Done);
        }
    }

    private sealed class DelayedCall(Behaviour owner, string name, MethodInfo method, double due, float repeatRate)
    {
        public Behaviour Owner { get; } = owner;
        public string Name { get; } = name;
        public MethodInfo Method { get; } = method;
        public double Due { get; set; } = due;
        public float RepeatRate { get; } = repeatRate;

        /// <summary>Ran (a call without repeat), cancelled, or its component destroyed: it never runs again.</summary>
        public bool Done { get; set; }
    }
}
