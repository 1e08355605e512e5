namespace KilnEngine;

/// <summary>Facts about the device, as the player was told them.</summary>
public static class Device
{
#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
    public static string model => Engine.Options.DeviceModel;

    public static string name => Engine.Options.DeviceName;

    public static string operatingSystem => Engine.Options.OperatingSystem;
#pragma warning restore IDE1006
}
