using System.Collections.Concurrent;
using System.Reflection;

namespace KilnEngine;

/// <summary>Finds named instance methods on component types once and remembers the answer.</summary>
internal static class CallbackMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type Type, string Name, int Args), MethodInfo?> Cache = new();

    /// <summary>The most derived method of that name taking exactly argCount parameters, or null.</summary>
    public static MethodInfo? Find(Type type, string name, int argCount) =>
        Cache.GetOrAdd((type, name, argCount), static key => Search(key.Type, key.Name, key.Args));

    /// <summary>Calls the named method with the argument, or without it when only a parameterless one exists.
    /// Returns whether a method ran and its result; failures are logged, never thrown.</summary>
    public static (bool Found, object? Result) Call(Component target, string name, object? argument, bool hasArgument)
    {
        var type = target.GetType();
        MethodInfo? method = null;
        object?[]? args = null;
        if (hasArgument)
        {
            method = Find(type, name, 1);
            args = method == null ? null : [argument];
        }

        method ??= Find(type, name, 0);
        if (method == null)
        {
            return (false, null);
        }

        try
        {
            return (true, method.Invoke(target, method.GetParameters().Length == 0 ? null : args));
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Exception(ex.InnerException, target);
        }
        catch (ArgumentException ex)
        {
            Log.Exception(ex, target);
        }

        return (true, null);
    }

    private static MethodInfo? Search(Type type, string name, int argCount)
    {
        // The engine's own bases are never searched: a message or delayed call must not reach their members.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition && method.GetParameters().Length == argCount)
                {
                    return method;
                }
            }
        }

        return null;
    }
}
