#pragma warning disable IDE1006 // the slot fields keep the names the SDK's callers use
/// <summary>The five result slots of the publisher SDK facade; each holds the callback of the latest call that set it.</summary>
public class VasketEvent
{
    protected Action<string>? payEvent;
    protected Action<string>? loginEvent;
    protected Action<string>? logoutEvent;
    protected Action<string>? quitEvent;

    // Offered to the scripts; nothing in the host raises it.
    protected Action<string>? adEvent;

    public Action<string>? PayEvent
    {
        get => payEvent;
        set => payEvent = value;
    }

    public Action<string>? LoginEvent
    {
        get => loginEvent;
        set => loginEvent = value;
    }

    public Action<string>? LogoutEvent
    {
        get => logoutEvent;
        set => logoutEvent = value;
    }

    public Action<string>? QuitEvent
    {
        get => quitEvent;
        set => quitEvent = value;
    }

    public Action<string>? AdEvent
    {
        get => adEvent;
        set => adEvent = value;
    }
}
