using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>
/// The group fader: the alpha, interactability and ray-cast blocking of a whole subtree. Nested groups
/// multiply their alpha and combine their flags unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private float m_Alpha = 1;

    public float alpha { get => m_Alpha; set => m_Alpha = KilnMath.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => blocksRaycasts;

    /// <summary>The product of the alphas of the active groups on the object and above it.</summary>
    public static float AlphaFor(GameObject go)
    {
        float a = 1;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var group in UIComponents.Of<CanvasGroup>(t.gameObject))
            {
                if (!group.isActiveAndEnabled) continue;
                a *= group.alpha;
                if (group.ignoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>False when an active group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var group in UIComponents.Of<CanvasGroup>(t.gameObject))
            {
                if (!group.isActiveAndEnabled) continue;
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
