using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

/// <summary>Choosing the level in the main menu: the valley or a country of a typed seed, shown with its map.</summary>
[Collection(SharedPaintCollection.Name)]
public class LevelChoiceTests
{
    private static Button Captioned(Scene scene, string caption) =>
        scene.FindObjectsOfType<Button>().Single(b => Ui.ButtonCaption(b)?.Text == caption);

    [Fact]
    public void A_typed_seed_shows_its_map_and_once_chosen_is_the_level_the_drive_button_loads()
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(100000);
        string truck = MenuFixture.Record(f.Catalogue.Cars[0]).carname;
        f.Store.Save(truck, true);
        f.Store.Save("selectedcar", truck);
        f.Start();
        var scene = f.Engine.ActiveScene;
        var choice = scene.FindObjectOfType<levelchoice>()!;
        Assert.Equal("LEVEL: VALLEY", choice.caption!.Text);

        f.Click(Captioned(scene, "LEVEL: VALLEY"));
        Assert.True(choice.window!.IsOn);
        f.Frame(60);
        // Nothing typed: the choice says what it needs and keeps the valley.
        f.Click(Captioned(scene, "CHOOSE"));
        Assert.Contains("Type a seed", choice.status!.Text);
        Assert.False(f.Store.Exists(DrivingLevelScene.LevelSeedKey));

        var field = choice.seedfield!;
        var centre = field.RectTransform.ToScreen(field.RectTransform.Rect.Center);
        f.Engine.Input.SetPointer(0, centre, true);
        f.Frame();
        f.Engine.Input.SetPointer(0, centre, false);
        f.Frame();
        foreach (char c in "Red  Fox") f.Engine.Input.AddTypedCharacter(c);
        f.Frame();
        f.Click(Captioned(scene, "SHOW MAP"));
        Assert.NotNull(choice.mappicture!.Texture);
        Assert.Contains("\"red fox\"", choice.status!.Text);
        Assert.False(f.Store.Exists(DrivingLevelScene.LevelSeedKey));

        f.Click(Captioned(scene, "CHOOSE"));
        Assert.Equal("red fox", f.Store.LoadString(DrivingLevelScene.LevelSeedKey));
        Assert.Equal("LEVEL: RED FOX", choice.caption.Text);
        Assert.False(choice.window.IsOn);

        f.Click(Captioned(scene, "DRIVE  »"));
        // The loading screen names the country it loads.
        Assert.Equal("Loading the country \"red fox\"...", choice.loadingline!.Text);
        for (int i = 0; i < 400 && f.Engine.ActiveScene.BuildIndex != SceneIndex.DrivingLevel; i++) f.Frame();
        f.Frame();
        var manager = f.Engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        var layout = LevelContent.Country(LevelSeed.Parse("red fox")!.Value).Layout;
        Assert.True(System.Numerics.Vector3.Distance(layout.Spawn.Position, manager.spawnedcar!.Transform.Position) < 0.05f);
    }

    [Fact]
    public void New_draws_a_seed_and_the_valley_button_goes_back_to_the_valley()
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(100000);
        f.Store.Save(DrivingLevelScene.LevelSeedKey, "42");
        f.Start();
        var scene = f.Engine.ActiveScene;
        var choice = scene.FindObjectOfType<levelchoice>()!;
        Assert.Equal("LEVEL: 42", choice.caption!.Text);
        Assert.Equal("42", choice.seedfield!.Text);
        Assert.NotNull(choice.mappicture!.Texture);

        f.Click(Captioned(scene, "LEVEL: 42"));
        f.Frame(60);
        f.Click(Captioned(scene, "NEW"));
        Assert.NotNull(LevelSeed.Parse(choice.seedfield.Text));
        Assert.NotEqual("42", choice.seedfield.Text);
        Assert.Equal("42", f.Store.LoadString(DrivingLevelScene.LevelSeedKey));

        f.Click(Captioned(scene, "THE VALLEY"));
        Assert.Null(DrivingLevelScene.ChosenSeed(f.Store));
        Assert.Equal("LEVEL: VALLEY", choice.caption.Text);
    }
}
