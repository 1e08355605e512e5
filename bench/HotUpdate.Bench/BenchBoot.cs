using System.Collections;
using HotUpdate;

namespace HotUpdate.Bench;

/// <summary>A boot controller whose chain is the patch step alone, over the configuration the bench has loaded.</summary>
internal sealed class BenchBoot : HotUpdateBoot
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
