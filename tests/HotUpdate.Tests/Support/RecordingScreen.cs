namespace HotUpdate.Tests.Support;

/// <summary>A boot screen without widgets that keeps every text, bar value and box the boot shows.</summary>
internal sealed class RecordingScreen : HotUpdateUI
{
    public List<string> Tips { get; } = [];

    public List<string> ProgressTexts { get; } = [];

    public List<float> Bar { get; } = [];

    public List<string> Boxes { get; } = [];

    public override void SetTextTips(string? text) => Tips.Add(text ?? "");

    public override void SetTextProgress(string? text) => ProgressTexts.Add(text ?? "");

    public override void SetSliderProgress(float value) => Bar.Add(value);

    public override void ShowBox(string title, string content, BtnData[] btnDatas) => Boxes.Add(content);
}
