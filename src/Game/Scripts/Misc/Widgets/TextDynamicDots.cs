using System.Text;
using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the widget keeps the names the scripts and scene files use
/// <summary>Appends a cycling run of dots to its text: none, one, ... up to <see cref="DotNum"/>, a step every <see cref="DotDuration"/> seconds of game time.</summary>
public class TextDynamicDots : Behaviour
{
    public float DotDuration = 0.33f;
    public int DotNum = 3;
    public string? DotText = ".";

    Text? _text;
    string? _oriText;
    float _lastTime;
    int _curDotNum;

    /// <summary>Takes the text as it is now (dots shown included) as the base the dots are appended to.</summary>
    public void RefreshText() => _oriText = _text?.text;

    /// <summary>One step of the dots.</summary>
    public void AddDot()
    {
        int cycle = DotNum + 1;
        // A cycle of no length (a dot count of -1) shows no dots.
        _curDotNum = cycle == 0 ? 0 : (_curDotNum + 1) % cycle;
        if (_text != null)
        {
            var dots = new StringBuilder(_oriText);
            for (int i = 0; i < _curDotNum; i++)
            {
                dots.Append(DotText);
            }
            _text.text = dots.ToString();
        }
        _lastTime = Time.time;
    }

    void OnCreated()
    {
        _text = GetComponent<Text>();
        _oriText = _text?.text;
    }

    void OnUpdate()
    {
        if (Time.time - _lastTime > DotDuration)
        {
            AddDot();
        }
    }
}
#pragma warning restore IDE1006
