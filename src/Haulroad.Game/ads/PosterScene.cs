namespace Haulroad.Game.Ads;

/// <summary>The setting a poster shows the truck in.</summary>
public enum PosterScene
{
    CountryRoad,
    MudTrack,
    Dusk,
    Night,
    FuelStation,
}
