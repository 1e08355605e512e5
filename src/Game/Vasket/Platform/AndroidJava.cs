/// <summary>Where the publisher bridge finds the phone's Java side: the desktop's stand-in unless a platform (or a test) sets one.</summary>
public static class AndroidJava
{
    public static IAndroidJava Runtime { get; set; } = new DesktopAndroidJava();
}
