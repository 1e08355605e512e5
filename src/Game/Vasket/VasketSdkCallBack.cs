using KilnEngine;

#pragma warning disable IDE1006 // the receiver's names are the ones the SDK's messages use
/// <summary>
/// The receiver of the SDK's result messages, on the persistent scene object "VasketSdk": each handler takes the
/// JSON text and hands it to the matching slot of <see cref="VasketSdk.Instance"/>.
/// </summary>
public class VasketSdkCallBack : Behaviour
{
    public const string GAMEOBJECT = "VasketSdk";

    private static readonly object _lock = new();

    /// <summary>Finds or makes the receiver object and keeps it across scene loads.</summary>
    public static void Init()
    {
        lock (_lock)
        {
            GameObject? holder = GameObject.Find(GAMEOBJECT);
            VasketSdkCallBack receiver;
            if (holder == null)
            {
                holder = new GameObject(GAMEOBJECT);
                receiver = holder.AddComponent<VasketSdkCallBack>();
            }
            else
            {
                receiver = holder.GetComponent<VasketSdkCallBack>() ?? holder.AddComponent<VasketSdkCallBack>();
            }
            DontDestroyOnLoad(receiver);
        }
    }

    public void InitCallBack(string data) => Log.Info("InitCallBack " + data);

    public void LoginCallBack(string data) => Hand(VasketSdk.Instance.LoginEvent, data, "LoginEvent object is null");

    public void PayCallBack(string data) => Hand(VasketSdk.Instance.PayEvent, data, "PayEvent object is null");

    public void LogoutCallBack(string data) => Hand(VasketSdk.Instance.LogoutEvent, data, "LogoutEvent object is null");

    public void QuitCallBack(string data) => Hand(VasketSdk.Instance.QuitEvent, data, "QuitEvent object is null");

    public void RedeemCallBack(string data)
    {
    }

    public void StorePayCallBack(string data)
    {
    }

    public void UniversalLinkCallBack(string data)
    {
    }

    private static void Hand(Action<string>? slot, string data, string whenEmpty)
    {
        if (slot == null)
        {
            Log.Info(whenEmpty);
            return;
        }
        slot(data);
    }
}
