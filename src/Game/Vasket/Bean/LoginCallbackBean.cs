#pragma warning disable IDE1006 // the SDK's JSON member names
namespace Assets.VasketSdk.Bean;

/// <summary>The members of a login result, for scripts or tools that read one.</summary>
public class LoginCallbackBean : BaseBean
{
    public string? adult;
    public string? bind;
    public string? channelNo;
    public string? game;
    public string? isGuest;
    public string? memo;
    public string? registTime;
    public string? token;
    public string? userId;
}
