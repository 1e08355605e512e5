using System.Collections;

namespace HotUpdate;

public partial class HotUpdateBoot
{
    /// <summary>The patch step: brings the writable data folder from its current version to the newest one on the server.</summary>
    public IEnumerator DoUpdatePatch()
    {
        yield break;
    }
}
