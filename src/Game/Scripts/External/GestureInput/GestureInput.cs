using Client.Engine;
using KilnEngine;
using KilnEngine.Physics3D;
using KilnEngine.Rendering;
using KilnEngine.UI.Events;

#pragma warning disable IDE1006 // the recogniser keeps the names the scripts and the launcher use
/// <summary>
/// Turns each frame's touches into gesture events for the scripts (tap, drag, long tap for finger 0; touch-2,
/// pinch and twist for the first two fingers), sent through the event bridge with the live event record. All
/// state is static: the launcher calls <see cref="Init"/>, <see cref="Update"/> once a frame and
/// <see cref="Shutdown"/>; the instance only serves the scripts to reach <see cref="Mask"/>.
/// </summary>
public partial class GestureInput
{
    static LayerMask m_Mask;
    static Camera? m_Camera;
    static OrderedDictionary<int, Processor>? m_Processors;
    static TwoProcessor? m_TwoTouchProcessor;
    static TouchInput? m_Input;
    static List<RaycastResult>? m_RaycastResults;
    static bool m_active;

    /// <summary>Raised at the end of <see cref="Init"/>, so a host can put another input source in place (the desktop uses the mouse).</summary>
    public static event Action? Initialized;

    public GestureInput()
    {
    }

    /// <summary>The layers the object pick tests; none until the scripts set them.</summary>
    public LayerMask Mask
    {
        get => m_Mask;
        set => m_Mask = value;
    }

    /// <summary>Whether recognition is on.</summary>
    public static bool Active => m_active && m_Processors != null;

    public static void Init()
    {
        m_Processors = [];
        m_RaycastResults = [];
        m_Input = new MobileInput();
        m_Camera = Camera.main;
        m_active = true;
        Initialized?.Invoke();
    }

    /// <summary>Replaces the input source; nothing before <see cref="Init"/> or after <see cref="Shutdown"/>.</summary>
    public static void SetInput(TouchInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (m_Processors != null)
        {
            m_Input = input;
        }
    }

    public static void SetActive(bool active) => m_active = active;

    public static void Shutdown()
    {
        m_active = false;
        m_Camera = null;
        m_Processors = null;
        m_TwoTouchProcessor = null;
        m_Input = null;
    }

    public static void Update()
    {
        if (!EngineObject.IsAlive(m_Camera))
        {
            m_Camera = Camera.main;
            return;
        }
        if (!m_active || m_Processors == null || m_Input?.GetTouches() is not { } touches)
        {
            return;
        }
        foreach (Touch touch in touches)
        {
            if (touch.phase == TouchPhase.Began)
            {
                if (RaycastUI(touch.position))
                {
                    continue;
                }
                Track(touch);
            }
            if (m_Processors.TryGetValue(touch.fingerId, out Processor? processor) && processor.Update(touch))
            {
                m_Processors.Remove(touch.fingerId);
                processor.Dispose();
            }
        }
        if (m_Processors.Count >= 2 && m_TwoTouchProcessor == null)
        {
            m_TwoTouchProcessor = new TwoProcessor(m_Processors.GetAt(0).Value, m_Processors.GetAt(1).Value);
        }
        if (m_TwoTouchProcessor != null && m_TwoTouchProcessor.Update())
        {
            m_TwoTouchProcessor.Dispose();
            m_TwoTouchProcessor = null;
        }
    }

    /// <summary>Whether the UI is hit at the screen position (never without a UI event system).</summary>
    public static bool RaycastUI(Vector2 position)
    {
        EventSystem? system = EventSystem.current;
        if (system == null)
        {
            return false;
        }
        m_RaycastResults ??= [];
        system.RaycastAll(new PointerEventData(system) { position = position }, m_RaycastResults);
        return m_RaycastResults.Count > 0;
    }

    /// <summary>The scene object whose collider on a layer of the mask is met first by the camera's ray through the position.</summary>
    public static GameObject? RaycastObject(Vector2 position)
    {
        if (!EngineObject.IsAlive(m_Camera) || m_Mask.value == 0)
        {
            return null;
        }
        Ray ray = m_Camera.ScreenPointToRay(new Vector3(position.x, position.y, 0));
        return Physics.Raycast(ray, out RaycastHit hit, float.MaxValue, m_Mask) ? hit.gameObject : null;
    }

    /// <summary>The position kept inside the screen.</summary>
    public static Vector2 CorrectPosition(Vector2 position) =>
        new(KilnMath.Clamp(position.x, 0, Screen.width), KilnMath.Clamp(position.y, 0, Screen.height));

    /// <summary>Clears the mask too. Tests only.</summary>
    internal static void ResetForTests()
    {
        Shutdown();
        m_Mask = default;
        m_RaycastResults = null;
        Initialized = null;
    }

    static void Track(Touch touch)
    {
        // A finger that went down again while its old touch was never seen to end starts over: the old processor
        // is let go silently (a pair holding it ends at its next update).
        if (m_Processors!.Remove(touch.fingerId, out Processor? stale))
        {
            stale.Dispose();
        }
        var processor = new Processor(touch);
        if (processor.Started)
        {
            m_Processors[touch.fingerId] = processor;
        }
    }

    /// <summary>
    /// Hands one event to the scripts. A failure in the scripts is logged here rather than ending the frame's
    /// gesture step, so the other fingers and the pair still get their events.
    /// </summary>
    static bool Send(string name, GestureInputEventArgs args)
    {
        try
        {
            QnEventSystem.Send([name, args]);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The gesture event {name} failed in the scripts: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
#pragma warning restore IDE1006
