namespace Assets.Scripts.Common;

/// <summary>Where the editor once wrote the generated bindings; nothing reads it.</summary>
public static class LogHelper
{
#pragma warning disable IDE1006, CA2211, CA1707 // the editor's name
    public static string target_dir = "Assets/Scripts/Wrapper";
#pragma warning restore IDE1006, CA2211, CA1707
}
