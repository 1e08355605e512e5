/*
 * Starting controls look up ProfilerSdk.Current at each call, so an SDK set later is the one used.
 * Finishing goes through the launcher, which logs an announcement only when an account is loaded;
 * a verdict given to UploadCallback goes to the log, the label and a timed panel.
 */
using System.Collections;
using KilnEngine;
using KilnEngine.UI;

namespace PRYM.APMExtension;

#pragma warning disable IDE1006 // the screen's references keep the names its template stores
/// <summary>The profiling screen: its controls start the profiling SDK or announce an upload, and show the upload's verdict for two seconds.</summary>
public class APMExtionsionUI : Behaviour
{
    public Dropdown? modeDropdowm;
    public InputField? noteInput;
    public GameObject? tipsPanel;
    public Text? tipsText;

    public void StartAPM() => ProfilerSdk.Current.Init(false);

    public void InitAPM() => ProfilerSdk.Current.Init(false);

    public void ManualAPM() => ProfilerSdk.Current.Init(false);

    public void StopAPM()
    {
    }

    public void FinishAPM() => APM_ExtensionLauncher.AutoUpload(UploadCallback);

    public void UploadCallback(bool success)
    {
        string text = success ? "上传成功" : "上传失败";
        Log.Info(text);
        if (tipsText != null)
        {
            tipsText.text = text;
        }
        // Started after the label is set, so the panel opens with the new verdict.
        StartRoutine(ShowTipsOnce());
    }

    private IEnumerator ShowTipsOnce()
    {
        tipsPanel?.SetActive(true);
        yield return new WaitForSeconds(2f);
        tipsPanel?.SetActive(false);
    }
}
