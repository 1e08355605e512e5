namespace KilnEngine.UI.Events;

/// <summary>
/// Runs UI input once a frame through its input module (a <see cref="StandaloneInputModule"/> is added when
/// the object has none), keeps the selected object, and ray-casts pointers against the UI.
/// </summary>
public class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> Systems = [];
    internal static readonly List<BaseRaycaster> Raycasters = [];

    private GameObject? _selected;
    private BaseInputModule? _module;

    /// <summary>The event system in charge: the first enabled one, or the one set here.</summary>
    public static EventSystem? current
    {
        get
        {
            UIRegistry.EnsureWorld();
            return Systems.Count > 0 ? Systems[0] : null;
        }
        set
        {
            if (value is null) return;
            Systems.Remove(value);
            Systems.Insert(0, value);
        }
    }

    public GameObject? firstSelectedGameObject;
    public GameObject? currentSelectedGameObject => _selected is not null && EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    public bool sendNavigationEvents = true;
    public bool alreadySelecting { get; private set; }

    public BaseInputModule? currentInputModule => _module is not null && EngineObject.IsAlive(_module) ? _module : null;

    internal static void ResetAll()
    {
        Systems.Clear();
        Raycasters.Clear();
    }

    /// <summary>Selects an object: the old one gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (alreadySelecting)
        {
            Log.Error("Attempting to select " + (selected?.Name ?? "nothing") + " while already selecting an object.");
            return;
        }
        pointer ??= new BaseEventData(this);
        alreadySelecting = true;
        try
        {
            if (selected == currentSelectedGameObject) return;
            ExecuteEvents.Execute(currentSelectedGameObject, pointer, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, pointer, ExecuteEvents.selectHandler);
        }
        finally
        {
            alreadySelecting = false;
        }
    }

    /// <summary>Every UI hit at the pointer's position, front-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        CanvasUpdateRegistry.PerformUpdate();
        foreach (var caster in Raycasters.ToArray())
            if (caster.IsActive()) caster.Raycast(eventData, raycastResults);
        raycastResults.Sort((a, b) => b.index.CompareTo(a.index));
    }

    /// <summary>Whether the pointer (-1 for the mouse, else a finger id) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => currentInputModule?.IsPointerOverGameObject(pointerId) ?? false;

    protected override void OnEnabled()
    {
        UIRegistry.EnsureWorld();
        if (!Systems.Contains(this)) Systems.Add(this);
    }

    protected override void OnDisabled() => Systems.Remove(this);

    protected override void OnStart()
    {
        if (firstSelectedGameObject is not null) SetSelectedGameObject(firstSelectedGameObject);
    }

    protected virtual void OnUpdate()
    {
        if (current != this) return;
        _module = UIComponents.First<BaseInputModule>(gameObject) ?? gameObject.AddComponent<StandaloneInputModule>();
        if (_module.IsActive()) _module.Process();
    }
}
