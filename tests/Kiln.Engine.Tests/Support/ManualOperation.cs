using KilnEngine;

namespace KilnEngine.Tests.Support;

/// <summary>An operation a test completes by hand, from any thread.</summary>
internal sealed class ManualOperation : AsyncOperation
{
    public void Finish() => Complete();
}
