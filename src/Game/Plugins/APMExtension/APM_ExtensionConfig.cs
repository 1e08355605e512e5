using KilnEngine;

namespace PRYM.APMExtension;

#pragma warning disable IDE1006 // the screen template's stored field names
/// <summary>The upload account, password and project of the profiling screen template.</summary>
public class APM_ExtensionConfig : Behaviour
{
    public string account = "";
    public string password = "";
    public int projectId;
}
