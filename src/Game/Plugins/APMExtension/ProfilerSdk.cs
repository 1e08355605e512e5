namespace PRYM.APMExtension;

/// <summary>Where the profiling screen finds its SDK: the desktop's stand-in unless a platform (or a test) sets one.</summary>
public static class ProfilerSdk
{
    public static IProfilerSdk Current { get; set; } = new DesktopProfilerSdk();
}
