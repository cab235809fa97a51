using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Shows the vehicle's shift recommendation: the ratio, green when an upshift is due, red for a downshift.</summary>
public sealed class ShiftIndicator : Component
{
    public VehicleController? vehicleController;
    public float upshiftMinThreshold = 0.7f;
    public float downshiftMinThreshold = 1f;
    public TextLabel? text;
    public Color defaultColor = Color.White;

    public override void Update()
    {
        if (vehicleController == null || text == null) return;
        Show(text, vehicleController.shiftRecommendation);
    }

    /// <summary>Writes the label for a recommendation ratio <paramref name="r"/>.</summary>
    public void Show(TextLabel label, float r)
    {
        if (r >= upshiftMinThreshold)
        {
            label.Text = r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            label.Color = r >= 1 ? InstrumentColors.GreenAccent : defaultColor;
        }
        else if (r <= -downshiftMinThreshold)
        {
            label.Text = (-r).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            label.Color = InstrumentColors.RedAccent;
        }
        else
        {
            label.Color = defaultColor;
            label.Text = "";
        }
    }
}
