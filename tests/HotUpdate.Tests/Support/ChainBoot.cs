using System.Collections;

namespace HotUpdate.Tests.Support;

/// <summary>The boot controller with its whole chain; says when a run of the chain has ended.</summary>
internal sealed class ChainBoot : HotUpdateBoot
{
    public int RunsEnded { get; private set; }

    public override IEnumerator Startup()
    {
        yield return base.Startup();
        RunsEnded++;
    }
}
