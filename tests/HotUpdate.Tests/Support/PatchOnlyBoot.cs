using System.Collections;

namespace HotUpdate.Tests.Support;

/// <summary>A boot controller whose chain is the patch step alone, over a configuration the test has set.</summary>
internal sealed class PatchOnlyBoot : HotUpdateBoot
{
    public bool Done { get; private set; }

    public override IEnumerator Startup()
    {
        m_ErrorCode = HUErrorCode.E_OK;
        m_ErrorMessage = "";
        HotUpdateConfig.Instance.InitVersions();
        yield return StepCall(DoUpdatePatch);
        Done = true;
    }
}
