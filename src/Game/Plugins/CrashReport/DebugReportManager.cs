using KilnEngine;

/// <summary>Starts the crash-reporting SDK when its scene starts, with the Android application id.</summary>
public class DebugReportManager : Behaviour
{
    public string CrashAppIDForiOS = "3f0a9c2e71";
    public string CrashAppIDForAndroid = "8b4d1e6f05";

    void OnStart()
    {
        Log.Warning("初始化错误收集环境！");
        InitCrashSDK();
        Log.Warning("异常捕获环境初始化完成！");
    }

    public void InitCrashSDK()
    {
        ICrashReportSdk sdk = CrashReportSdk.Current;
        sdk.SetDebugMode(false);
        sdk.Init(CrashAppIDForAndroid);
        sdk.EnableExceptionHandler();
        sdk.Log(CrashLogSeverity.Info, "Init the crash sdk");
    }
}
