namespace Haulroad.Platform.Vehicle;

/// <summary>Gear codes shared by the automatic selector and the engaged gear mode.</summary>
public static class GearMode
{
    public const int M = 0, P = 1, R = 2, N = 3, D = 4, L = 5;
}
