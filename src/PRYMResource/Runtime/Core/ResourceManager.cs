using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>
/// The asset-bundle resource manager the launcher starts, pumps and shuts down. Loads come with the resource
/// package; for now it only keeps whether it is initialised.
/// </summary>
public sealed class ResourceManager
{
#pragma warning disable IDE1006 // names as the game's scripts spell them
    static bool m_Inited;
#pragma warning restore IDE1006

    public static bool Inited() => m_Inited;

    public static void Init()
    {
        if (m_Inited)
        {
            Log.Error("ResourceManager重复Init，请检查逻辑!");
            return;
        }
        m_Inited = true;
    }

    public static void Update()
    {
    }

    public static void Shutdown() => m_Inited = false;
}
