namespace KilnEngine;

/// <summary>Facts about the device, as the player was told them.</summary>
public static class Device
{
    public static string model => Engine.Options.DeviceModel;

    public static string name => Engine.Options.DeviceName;

    public static string operatingSystem => Engine.Options.OperatingSystem;
}
