using KilnEngine;

/// <summary>
/// Marks a debug-only object. The process-wide switch shows or hides every marked object of the active scene at
/// once, and a marked object that appears later follows the switch.
/// </summary>
public class DebugUI : Behaviour
{
    static bool s_enableDebug;

    public static bool EnableDebug
    {
        get => s_enableDebug;
        set
        {
            s_enableDebug = value;
            foreach (GameObject root in SceneManager.ActiveScene.GetRootGameObjects())
            {
                Apply(root.transform, value);
            }
        }
    }

    /// <summary>Turns the switch off again. Tests only.</summary>
    internal static void ResetForTests() => s_enableDebug = false;

    static void Apply(Transform node, bool active)
    {
        if (node.gameObject.GetComponent<DebugUI>() != null)
        {
            node.gameObject.SetActive(active);
        }
        for (int i = 0; i < node.childCount; i++)
        {
            Apply(node.GetChild(i), active);
        }
    }

    void OnCreated()
    {
        if (gameObject.activeSelf != s_enableDebug)
        {
            gameObject.SetActive(s_enableDebug);
        }
    }
}
