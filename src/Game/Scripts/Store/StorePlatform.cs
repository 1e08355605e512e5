namespace PRYM;

/// <summary>Where <see cref="StoreSDK"/> finds the store's SDK: the desktop's stand-ins unless a platform (or a test) sets others.</summary>
public static class StorePlatform
{
    public static IStoreLogin Login { get; set; } = new DesktopStoreLogin();

    public static IAntiAddictionKit AntiAddiction { get; set; } = new DesktopAntiAddictionKit();

    /// <summary>The desktop's stand-ins again. Tests only.</summary>
    internal static void ResetForTests()
    {
        Login = new DesktopStoreLogin();
        AntiAddiction = new DesktopAntiAddictionKit();
    }
}
