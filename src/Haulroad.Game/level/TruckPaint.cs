using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Level;

/// <summary>A truck's body and wheel paint: the saved paint of that truck, else its catalogue defaults.</summary>
public static class TruckPaint
{
    /// <summary>Puts <paramref name="truck"/>'s saved or default paint on the two shared materials.</summary>
    public static void Apply(SaveStore store, cardata truck, Material? carpaint, Material? wheelpaint)
    {
        string name = truck.carname;
        if (store.Exists(SaveKeys.Color(name))) Paint(carpaint, store.LoadColor(SaveKeys.Color(name)), store.LoadFloat(SaveKeys.Smoothness(name)));
        else Paint(carpaint, truck.defaultcolor, truck.smoothness);
        if (store.Exists(SaveKeys.WheelColor(name))) Paint(wheelpaint, store.LoadColor(SaveKeys.WheelColor(name)), store.LoadFloat(SaveKeys.WheelSmoothness(name)));
        else Paint(wheelpaint, truck.defaultwheelcolor, truck.wheelsmoothness);
    }

    public static void Paint(Material? material, Color color, float smoothness)
    {
        if (material == null) return;
        material.SetColor(LitInputs.PaintColor, color);
        material.SetFloat(LitInputs.PaintSmoothness, smoothness);
    }
}
