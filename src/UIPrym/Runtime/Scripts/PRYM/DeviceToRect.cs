namespace UIPrym;

/// <summary>One row of the device table: a label, the model names the system reports, and their safe-area offsets.</summary>
[Serializable]
public class DeviceToRect
{
#pragma warning disable IDE1006 // saved fields keep the names settings files store
    public string? device;
    public List<string> deviceModel = [];
    public SafeAreaOffset rect = new();
}
