using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the widget keeps the names the scene files use
/// <summary>Writes its slider's value (argument 0) and maximum (argument 1) into the text on its object whenever the value changes.</summary>
public class SliderValueText : Behaviour
{
    public Slider? slider;
    public string format = "{0}";

    Text? txt;

    void OnCreated()
    {
        txt = GetComponent<Text>();
        if (slider == null)
        {
            return;
        }
        UpdateValue(slider.value);
        slider.onValueChanged.AddListener(UpdateValue);
    }

    void UpdateValue(float val)
    {
        if (txt != null && slider != null)
        {
            txt.text = string.Format(null, format, new GeneralFloat(val), new GeneralFloat(slider.maxValue));
        }
    }
}
#pragma warning restore IDE1006
