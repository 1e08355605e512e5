/*
 * Fills two dropdowns at creation, selects the entries that match the engine's current frame rate
 * and vertical sync, and then writes each later choice straight back to the engine's time
 * settings. Every frame it also refreshes the rate text.
 */
using System.Globalization;
using KilnEngine;
using KilnEngine.UI;

namespace Game;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>The settings panel's frame-rate and vertical-sync choices, and a text showing the rate in effect.</summary>
public sealed class QualitySetter : Behaviour
{
    /// <summary>
    /// Entry order must match Frames, since the dropdown index is used directly to look up the
    /// rate.
    /// </summary>
    private static readonly string[] FrameOptions = ["低刷新率（30）", "中刷新率（60）", "高刷新率（120）"];
    private static readonly string[] VSyncOptions = ["关闭", "开启"];

    internal static readonly int[] DefaultVSyncSettings = [0, 2];

    /// <summary>
    /// A copy, so changing an entry here leaves the defaults intact.
    /// </summary>
    public static int[] vSyncSettings = [.. DefaultVSyncSettings];

    public List<int> Frames = [30, 60, 120];
    public Dropdown? frameDropdown;
    public Dropdown? vSyncDropdown;
    public Text? currRateTip;

    public void SetFrame(int index) => Time.targetFrameRate = Frames[index];

    public void SetVSyncCount(int index) => Time.vSyncCount = vSyncSettings[index];

    void OnCreated()
    {
        if (frameDropdown is not null)
        {
            frameDropdown.ClearOptions();
            frameDropdown.AddOptions([.. FrameOptions]);
            // Selected without notifying, so opening the panel does not itself change the rate.
            frameDropdown.SetValueWithoutNotify(FrameChoice(Time.targetFrameRate));
            frameDropdown.onValueChanged.AddListener(SetFrame);
        }
        if (vSyncDropdown is not null)
        {
            vSyncDropdown.ClearOptions();
            vSyncDropdown.AddOptions([.. VSyncOptions]);
            // Any non-zero count shows as on, even one that is not in vSyncSettings.
            vSyncDropdown.SetValueWithoutNotify(Time.vSyncCount != 0 ? 1 : 0);
            vSyncDropdown.onValueChanged.AddListener(SetVSyncCount);
        }
    }

    void OnUpdate()
    {
        if (currRateTip is null)
        {
            return;
        }
        int target = Time.targetFrameRate;
        // The display caps the figure: a target of 120 on a 60 Hz screen shows 60, and a target of
        // 0 or less shows the refresh rate.
        int rate = target > 0 && target < Screen.refreshRate ? target : Screen.refreshRate;
        currRateTip.text = rate.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The platform default (below 1) picks the highest; otherwise the highest choice not above the target, or the first.</summary>
    private int FrameChoice(int target)
    {
        if (target < 1)
        {
            return 2;
        }
        for (int i = 0; i < Frames.Count; i++)
        {
            // Relies on Frames ascending. With 30, 60, 120, a target of 90 stops at index 1
            // because 120 is above it; 20 gives index 0 and 144 the last.
            if (i == Frames.Count - 1 || Frames[i + 1] > target)
            {
                return i;
            }
        }
        return 0;
    }
}
#pragma warning restore IDE1006
