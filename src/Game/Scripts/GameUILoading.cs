using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using KilnEngine;
using KilnEngine.UI;

/// <summary>
/// The running game's loading screen, driven by the scripts: a tips line, a progress line and slider, and a
/// rich-text line for download-speed tips. The screen created last registers itself as <see cref="main"/>, which
/// the static forms act on.
/// </summary>
#pragma warning disable IDE1006 // the members keep the names the scripts' bindings use
public class GameUILoading : Behaviour
{
    private static readonly string[] POSTFIXS = [".", "..", "..."];

    public Text? textLoadingProgress;
    public Text? textLoadingTips;
    public Slider? sliderLoadingProgress;
    public Text? textLoadingSpeedTips;

    /// <summary>The main loading screen. A destroyed one stays registered: the static forms still act on it and its
    /// destroyed parts refuse them; the routines count it as absent.</summary>
    public static GameUILoading? main { get; set; }

    private static GameUILoading? Live => IsAlive(main) ? main : null;

    protected virtual void OnCreated() => main = this;

    public void SetTextProgress(string? text)
    {
        if (Present(textLoadingProgress, nameof(textLoadingProgress)))
        {
            textLoadingProgress.text = text ?? "";
        }
    }

    public void SetTextTips(string? text)
    {
        if (Present(textLoadingTips, nameof(textLoadingTips)))
        {
            textLoadingTips.text = text ?? "";
        }
    }

    public void SetSliderProgress(float value)
    {
        if (Present(sliderLoadingProgress, nameof(sliderLoadingProgress)))
        {
            sliderLoadingProgress.value = value;
        }
    }

    public void SetSpeedTips(string? text)
    {
        if (Present(textLoadingSpeedTips, nameof(textLoadingSpeedTips)))
        {
            textLoadingSpeedTips.text = text ?? "";
        }
    }

    public void SetSpeedTipsActive(bool bSet)
    {
        if (Present(textLoadingSpeedTips, nameof(textLoadingSpeedTips)))
        {
            textLoadingSpeedTips.gameObject.SetActive(bSet);
        }
    }

    public static void MainSetTextProgress(string? text) => main?.SetTextProgress(text);

    public static void MainSetTextTips(string? text) => main?.SetTextTips(text);

    public static void MainSetSliderProgress(float value) => main?.SetSliderProgress(value);

    public static void SetActive(bool enabled)
    {
        if (main is { } screen)
        {
            if (!IsAlive(screen))
            {
                throw new InvalidOperationException("the main loading screen was destroyed");
            }
            screen.gameObject.SetActive(enabled);
        }
    }

    /// <summary>Whether a part is set; one that was destroyed (with its screen, or alone) refuses to be written.</summary>
    private static bool Present([NotNullWhen(true)] Component? part, string name)
    {
        if (part == null)
        {
            return false;
        }
        if (!IsAlive(part))
        {
            throw new InvalidOperationException($"the loading screen's {name} was destroyed");
        }
        return true;
    }

    /// <summary>Tips with dots that cycle every 1.5 s while called each frame, the whole percentage and the slider.</summary>
    public static void SetLoading(string content, float progress)
    {
        int k = (int)(2.0 * Time.realtimeSinceStartup % 3.0);
        MainSetTextTips(content + POSTFIXS[Math.Clamp(k, 0, POSTFIXS.Length - 1)]);
        MainSetTextProgress(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Floor(progress * 100.0)));
        MainSetSliderProgress(progress);
    }

    /// <summary>A routine: <see cref="SetLoading"/> once and one frame, or nothing without a main screen.</summary>
    public static IEnumerator SetLoadingInCo(string content, float progress)
    {
        if (Live == null)
        {
            yield break;
        }
        SetLoading(content, progress);
        yield return null;
    }

    /// <summary>A routine that runs the slider to its end at one full length a second of game time, then hides the screen 0.2 s later.</summary>
    public static IEnumerator StepToEnd()
    {
        GameUILoading? screen = Live;
        if (screen == null)
        {
            yield break;
        }
        float value = screen.sliderLoadingProgress?.value ?? 1f;
        while (value < 1f)
        {
            value = Math.Clamp(value + Time.deltaTime, 0f, 1f);
            MainSetSliderProgress(value);
            MainSetTextProgress((value * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%");
            yield return null;
        }
        yield return new WaitForSeconds(0.2f);
        SetActive(false);
    }
}
#pragma warning restore IDE1006
