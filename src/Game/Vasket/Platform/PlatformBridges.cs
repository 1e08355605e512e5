using PRYM;
using PRYM.APMExtension;

/// <summary>The platform service bridges' statics as a new process has them: the desktop seams, no facade, no bridge, no login.</summary>
internal static class PlatformBridges
{
    public static void ResetForTests()
    {
        AndroidJava.Runtime = new DesktopAndroidJava();
        VasketSdk.ResetForTests();
        VKBridge.ResetForTests();
        VKBridgeAndroid.ResetForTests();
        VKBridgeAndroid.MainThreadContext = null;
        StorePlatform.ResetForTests();
        StoreSDK.ResetForTests();
        StoreLauncher.Instance = null;
        CrashReportSdk.Current = new DesktopCrashReportSdk();
        ProfilerSdk.Current = new DesktopProfilerSdk();
        APM_ExtensionLauncher.ResetForTests();
    }
}
