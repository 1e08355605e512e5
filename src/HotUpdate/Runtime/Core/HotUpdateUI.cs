using System.Collections;
using System.Globalization;
using KilnEngine;
using KilnEngine.UI;

namespace HotUpdate;

/// <summary>
/// The loading screen the boot drives: a tips line, a progress line and slider, an announcement, and a message
/// box with as many buttons as the scene gives it, where the boot shows its failures and questions.
/// </summary>
#pragma warning disable IDE1006 // the fields keep the names the scene files set
public class HotUpdateUI : Behaviour
{
    /// <summary>One button of a message box.</summary>
    public sealed class BtnData
    {
        public Action? callback;
        public string text = "";

        /// <summary>Hide the box before the callback runs.</summary>
        public bool isHideOnClick = true;
    }

    public static readonly string[] POSTFIXS = [".", "..", "..."];

    public GameObject? LoadingRoot;
    public Text? textLoadingProgress;
    public Text? textLoadingTips;
    public Slider? sliderLoadingProgress;
    public Text? AnnouncementTxt;
    public GameObject? MsgBox;
    public Text? MsgBoxTitle;
    public Text? MsgBoxCotnent;
    public List<Button> MsgBoxBtnList = [];
    public List<Text> MsgTextList = [];

    /// <summary>The current loading screen, set when one is created.</summary>
    public static HotUpdateUI? Instance { get; set; }

    private static HotUpdateUI? Live => IsAlive(Instance) ? Instance : null;

    protected virtual void OnCreated() => Instance = this;

    public virtual void SetTextProgress(string? text)
    {
        if (textLoadingProgress != null)
        {
            textLoadingProgress.text = text ?? "";
        }
    }

    public virtual void SetTextTips(string? text)
    {
        if (textLoadingTips != null)
        {
            textLoadingTips.text = text ?? "";
        }
    }

    public virtual void SetSliderProgress(float value)
    {
        if (sliderLoadingProgress != null)
        {
            sliderLoadingProgress.value = value;
        }
    }

    public virtual void SetAnnouncement(string? text)
    {
        if (AnnouncementTxt != null)
        {
            AnnouncementTxt.text = text ?? "";
        }
    }

    /// <summary>Fills the message box with the title, the content and one button per entry (as many as the box has) and shows it.</summary>
    public virtual void ShowBox(string title, string content, BtnData[] btnDatas)
    {
        ArgumentNullException.ThrowIfNull(btnDatas);
        if (MsgBoxTitle != null)
        {
            MsgBoxTitle.text = title;
        }
        if (MsgBoxCotnent != null)
        {
            MsgBoxCotnent.text = content;
        }
        for (int i = 0; i < MsgBoxBtnList.Count; i++)
        {
            Button button = MsgBoxBtnList[i];
            if (i >= btnDatas.Length)
            {
                button.gameObject.SetActive(false);
                continue;
            }
            BtnData data = btnDatas[i];
            button.gameObject.SetActive(true);
            if (i < MsgTextList.Count && MsgTextList[i] != null)
            {
                MsgTextList[i].text = data.text;
            }
            // Listeners wired in the scene stay; only those of earlier boxes go.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() =>
            {
                if (data.isHideOnClick)
                {
                    EnableMsgBox(false);
                }
                data.callback?.Invoke();
            });
        }
        EnableMsgBox(true);
    }

    public void EnableMsgBox(bool enabled)
    {
        if (MsgBox != null)
        {
            MsgBox.SetActive(enabled);
        }
    }

    public static void MainSetTextProgress(string? text) => Live?.SetTextProgress(text);

    public static void MainSetTextTips(string? text) => Live?.SetTextTips(text);

    public static void MainSetSliderProgress(float value) => Live?.SetSliderProgress(value);

    /// <summary>Shows or hides the current screen's scene object.</summary>
    public static void SetActive(bool enabled) => Live?.gameObject.SetActive(enabled);

    /// <summary>Tips with dots that cycle every 1.5 s while called each frame, the whole percentage and the slider.</summary>
    public static void SetLoading(string content, float progress)
    {
        HotUpdateUI? ui = Live;
        if (ui == null)
        {
            return;
        }
        int k = (int)(2.0 * Time.realtimeSinceStartup % 3.0);
        ui.SetTextTips(content + POSTFIXS[Math.Clamp(k, 0, POSTFIXS.Length - 1)]);
        ui.SetTextProgress(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Floor(progress * 100.0)));
        ui.SetSliderProgress(progress);
    }

    /// <summary>A routine: <see cref="SetLoading"/> once, then one frame.</summary>
    public static IEnumerator SetLoadingInCo(string content, float progress)
    {
        SetLoading(content, progress);
        yield return null;
    }

    /// <summary>A routine that runs the slider to its end at one full length a second of game time.</summary>
    public static IEnumerator StepToEnd()
    {
        HotUpdateUI? ui = Live;
        if (ui?.sliderLoadingProgress == null)
        {
            yield break;
        }
        float value = ui.sliderLoadingProgress.value;
        while (value < 1f)
        {
            value = Math.Clamp(value + Time.deltaTime, 0f, 1f);
            if (!IsAlive(ui))
            {
                yield break;
            }
            ui.SetSliderProgress(value);
            ui.SetTextProgress((value * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%");
            yield return null;
        }
    }
}
#pragma warning restore IDE1006
