/*
 * Keeps a label in step with a slider. Enabling finds the label, subscribes and prints the current
 * value at once, since the slider's event reports only later changes; disabling unsubscribes.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Prints a slider's value on the text label of its own object.</summary>
public sealed class ShowValueFromSlider : Component
{
    public Slider? slider;
    public string format = "0.0";
    public TextLabel? m_text;

    public override void OnEnable()
    {
        m_text = GetComponent<TextLabel>();
        // Without a slider the label shows zero, "0.0" in the default format.
        float value = 0;
        if (slider != null)
        {
            slider.OnValueChanged.AddListener(SliderChanged);
            value = slider.Value;
        }
        SliderChanged(value);
    }

    public override void OnDisable() => slider?.OnValueChanged.RemoveListener(SliderChanged);

    public void SliderChanged(float value)
    {
        if (m_text != null) m_text.Text = value.ToString(format, CultureInfo.InvariantCulture);
    }
}
