#pragma warning disable IDE1006 // the SDK's JSON member names
namespace Assets.VasketSdk.Bean;

/// <summary>The status every SDK result carries ("1" for success).</summary>
public class BaseBean
{
    public string? status;
}
