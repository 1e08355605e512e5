using KilnEngine;

namespace Kiln.Tests.Shared;

/// <summary>
/// How every test puts the process back as it starts: all statics of the engine and of the assemblies loaded
/// above it (the world, log handlers, UI registries, the script machine, the launcher, singletons) through
/// the one reset, <see cref="ProcessState.Reset"/>. Test bases call it in their constructor, and again in
/// Dispose when a test leaves something running (a started machine, handlers) that must not reach the next.
/// A static of your own belongs in its assembly's reset list, not in a test.
/// </summary>
internal static class FreshProcess
{
    public static void Reset(EngineOptions? options = null) => ProcessState.Reset(options);
}
