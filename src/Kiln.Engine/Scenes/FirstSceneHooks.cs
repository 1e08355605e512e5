/*
 * Scans the loaded, non-dynamic assemblies for hook attributes and invokes the static methods they
 * name by reflection, logging a hook's failure so that later hooks still run.
 */
using System.Reflection;

namespace KilnEngine;

/// <summary>Calls the methods that loaded assemblies name with <see cref="RunAfterFirstSceneLoadAttribute"/>.</summary>
internal static class FirstSceneHooks
{
    public static void Run()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !assembly.IsDefined(typeof(RunAfterFirstSceneLoadAttribute), false)) continue;
            foreach (var hook in assembly.GetCustomAttributes<RunAfterFirstSceneLoadAttribute>())
            {
                Call(hook);
            }
        }
    }

    private static void Call(RunAfterFirstSceneLoadAttribute hook)
    {
        try
        {
            // Matches only a static method without parameters, public or not; a missing one throws
            // here and is logged by the general catch below.
            var method = hook.Type.GetMethod(hook.Method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(hook.Type.FullName, hook.Method);
            method.Invoke(null, null);
        }
        catch (TargetInvocationException error) when (error.InnerException is not null)
        {
            // Reflection wraps what the hook threw, so the inner exception is the hook's own
            // error.
            Log.Exception(error.InnerException);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
