using HotUpdate.Tests.CrashSafety;

namespace HotUpdate.Tests;

/// <summary>The entry point when the test assembly runs as a child process of its own tests.</summary>
public static class Program
{
    public static int Main(string[] args) => args is ["patch-child", string data, string packed] ? PatchChild.Run(data, packed) : 0;
}
