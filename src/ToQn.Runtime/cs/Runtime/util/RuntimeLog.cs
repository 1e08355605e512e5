namespace toqn.runtime;

/// <summary>Where the runtime reports what it swallows.</summary>
internal static class RuntimeLog
{
    public static void Exception(Exception e) => Console.Error.WriteLine(e);
}
