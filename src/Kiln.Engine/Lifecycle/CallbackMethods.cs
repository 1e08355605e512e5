using System.Collections.Concurrent;
using System.Reflection;
using KilnEngine.Scripting;

namespace KilnEngine;

/// <summary>Finds named instance methods on component types once and remembers the answer.</summary>
internal static class CallbackMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Keyed by type, then by name, one table per parameter count: no struct keys, so no collection code is
    // compiled for them when the first scene comes to life.
    private static readonly ConcurrentDictionary<Type, TypeCallbacks> Types = new();

    /// <summary>The most derived method of that name taking exactly argCount parameters, or null.</summary>
    public static MethodInfo? Find(Type type, string name, int argCount) => Lookup(type, name, argCount)?.Method;

    /// <summary>Calls the named method with the argument, or without it when only a parameterless one exists.
    /// Returns whether a method ran and its result; failures are logged, never thrown.</summary>
    public static (bool Found, object? Result) Call(Component target, string name, object? argument, bool hasArgument)
    {
        var type = target.GetType();
        Callback? callback = null;
        if (hasArgument)
        {
            callback = Lookup(type, name, 1);
        }

        callback ??= Lookup(type, name, 0);
        if (callback == null)
        {
            return (false, null);
        }

        try
        {
            return (true, callback.Invoke(target, argument));
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Exception(ex.InnerException, target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, target);
        }

        return (true, null);
    }

    private static Callback? Lookup(Type type, string name, int argCount)
    {
        var callbacks = Types.GetOrAdd(type, static t => new TypeCallbacks());
        var table = argCount == 0 ? callbacks.NoArguments : callbacks.OneArgument;
        if (table.TryGetValue(name, out var known))
        {
            return known;
        }

        var method = Search(type, name, argCount);
        return table.GetOrAdd(name, method == null ? null : new Callback(method));
    }

    private static MethodInfo? Search(Type type, string name, int argCount)
    {
        // The engine's own bases are never searched: a message or delayed call must not reach their members.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            // By name: reflection then makes objects for the methods of that name only, not for every method.
            foreach (var member in t.GetMember(name, MemberTypes.Method, Flags))
            {
                // Messages and delayed calls come by name from scripts and scene files: what the deny table refuses
                // them through the bindings is never called by name either.
                if (member is MethodInfo { IsGenericMethodDefinition: false } method && method.GetParameters().Length == argCount
                    && DenyTable.Default.Allows(method))
                {
                    return method;
                }
            }
        }

        return null;
    }

    private sealed class TypeCallbacks
    {
        public readonly ConcurrentDictionary<string, Callback?> NoArguments = new(StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, Callback?> OneArgument = new(StringComparer.Ordinal);
    }
}
