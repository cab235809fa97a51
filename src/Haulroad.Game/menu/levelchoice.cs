using System.Globalization;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// In the main menu: which level the drive button loads. The valley, or a country generated from a level
/// seed that the player types, pastes or draws with "new"; the country's map shows before driving. The
/// choice is the save key "levelseed" (blank for the valley).
/// </summary>
public sealed class levelchoice : Component
{
    /// <summary>Caption of the level button and the window's heading line.</summary>
    public TextLabel? caption;
    public InputField? seedfield;
    /// <summary>Shows the map of the seed in the field once it is shown or chosen.</summary>
    public Image? mappicture;
    public TextLabel? status;
    public TogglePanel? window;
    /// <summary>The loading screen's line, which names the level being loaded.</summary>
    public TextLabel? loadingline;

    /// <summary>Side of the map picture, pixels.</summary>
    public const int PictureSize = 320;

    public override void Start()
    {
        var chosen = DrivingLevelScene.ChosenSeed(Engine.GetService<SaveStore>());
        if (seedfield != null && chosen is { } s) seedfield.Text = s.Text;
        ShowCaption(chosen);
        if (chosen is { } c) ShowMap(c);
    }

    /// <summary>The valley from now on.</summary>
    public void choosevalley()
    {
        Engine.GetService<SaveStore>()?.Save(DrivingLevelScene.LevelSeedKey, "");
        ShowCaption(null);
        if (status != null) status.Text = "The valley it is.";
        if (mappicture != null) mappicture.Texture = null;
        window?.TurnOff();
    }

    /// <summary>Draws a fresh seed into the field and shows its map.</summary>
    public void newseed()
    {
        var seed = LevelSeed.New(Engine.Random.Range(0, 1_000_000));
        if (seedfield != null) seedfield.Text = seed.Text;
        ShowMap(seed);
    }

    /// <summary>Shows the map of the seed in the field without choosing it.</summary>
    public void showmap()
    {
        if (FieldSeed() is { } seed) ShowMap(seed);
    }

    /// <summary>The country of the seed in the field from now on.</summary>
    public void choosecountry()
    {
        if (FieldSeed() is not { } seed) return;
        Engine.GetService<SaveStore>()?.Save(DrivingLevelScene.LevelSeedKey, seed.Text);
        if (seedfield != null) seedfield.Text = seed.Text;
        ShowMap(seed);
        ShowCaption(seed);
        window?.TurnOff();
    }

    private LevelSeed? FieldSeed()
    {
        var seed = LevelSeed.Parse(seedfield?.Text);
        if (seed == null && status != null) status.Text = "Type a seed (a number or a few words) or press NEW.";
        return seed;
    }

    private void ShowMap(LevelSeed seed)
    {
        // Only the layout is waited for; the rest of the country builds on while the player looks at its map.
        var layout = LevelContent.CountryBuild(seed).Layout.GetAwaiter().GetResult();
        if (mappicture != null) mappicture.Texture = MapPicture.Render(DrivingLevelScene.MapOf(layout), PictureSize);
        if (status != null)
            status.Text = string.Format(CultureInfo.InvariantCulture, "Country \"{0}\": {1} km of road, {2} fuel stations, {3} jobs.",
                seed.Text, (layout.Roads.Sum(r => r.Length) / 1000f).ToString("0.0", CultureInfo.InvariantCulture),
                layout.FuelStations.Count, layout.CargoPoints.Count + layout.PassengerPoints.Count);
    }

    private void ShowCaption(LevelSeed? seed)
    {
        if (caption != null) caption.Text = seed is { } s ? "LEVEL: " + s.Text.ToUpperInvariant() : "LEVEL: VALLEY";
        if (loadingline != null) loadingline.Text = seed is { } c ? $"Loading the country \"{c.Text}\"..." : "Loading the valley...";
    }
}
