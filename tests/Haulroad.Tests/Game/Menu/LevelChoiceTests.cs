/*
 * Works the level choice through the menu's buttons and typed characters, then checks which seed
 * the store holds. Captioned finds a button by the text it shows, and TapSeedField taps the field
 * before anything is typed. CHOOSE moves a seed from the field to the store, and
 * DrivingLevelScene.ChosenSeed reads it back, with null meaning the valley. One test leaves the
 * menu out and writes the seed's file directly.
 */
using System.Text.RegularExpressions;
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
    /// <summary>Presses and releases the pointer on the seed field, a frame each, as a player taps it; gives the field.</summary>
    private static InputField TapSeedField(MenuFixture f, levelchoice choice)
    {
        var field = choice.seedfield!;
        var centre = field.RectTransform.ToScreen(field.RectTransform.Rect.Center);
        f.Engine.Input.SetPointer(0, centre, true);
        f.Frame();
        f.Engine.Input.SetPointer(0, centre, false);
        f.Frame();
        return field;
    }

    /// <summary>
    /// Looks a button up by its caption at that moment, so the level button needs a new lookup
    /// after each choice. Single throws when no button or more than one matches, so a caption used
    /// here must be unique in the scene.
    /// </summary>
    private static Button Captioned(Scene scene, string caption) =>
        scene.FindObjectsOfType<Button>().Single(b => Ui.ButtonCaption(b)?.Text == caption);

    [Fact]
    public void A_typed_seed_shows_its_map_and_once_chosen_is_the_level_the_drive_button_loads()
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(100000);
        // A truck is owned when a key with its own name exists. Owning and selecting one prepares
        // the profile for the drive at the end.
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
        Assert.False(choice.mappicture!.SceneObject.ActiveInHierarchy, "no country chosen: no blank map square");
        // Nothing typed: the choice says what it needs and keeps the valley.
        f.Click(Captioned(scene, "CHOOSE"));
        Assert.Contains("Type a seed", choice.status!.Text);
        Assert.False(f.Store.Exists(DrivingLevelScene.LevelSeedKey));

        TapSeedField(f, choice);
        // The capitals and the double space are deliberate: the tidy form "red fox" is what must
        // be shown, saved and loaded.
        foreach (char c in "Red  Fox") f.Engine.Input.AddTypedCharacter(c);
        f.Frame();
        f.Click(Captioned(scene, "SHOW MAP"));
        Assert.NotNull(choice.mappicture!.Texture);
        Assert.True(choice.mappicture.SceneObject.ActiveInHierarchy);
        Assert.Contains("\"red fox\"", choice.status!.Text);
        // SHOW MAP is only a preview, so nothing may be saved before CHOOSE.
        Assert.False(f.Store.Exists(DrivingLevelScene.LevelSeedKey));

        f.Click(Captioned(scene, "CHOOSE"));
        Assert.Equal("red fox", f.Store.LoadString(DrivingLevelScene.LevelSeedKey));
        Assert.Equal("LEVEL: RED FOX", choice.caption.Text);
        Assert.False(choice.window.IsOn);

        f.Click(Captioned(scene, "DRIVE  »"));
        // The loading screen names the country it loads.
        Assert.Equal("Loading the country \"red fox\"...", choice.loadingline!.Text);
        // Loading spreads over several frames. The limit turns a load that never finishes into a
        // failure below instead of an endless loop.
        for (int i = 0; i < 400 && f.Engine.ActiveScene.BuildIndex != SceneIndex.DrivingLevel; i++) f.Frame();
        f.Frame();
        var manager = f.Engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        // Builds the same seed's country again to learn its spawn point; the truck standing there
        // ties the loaded level to the chosen seed.
        var layout = LevelContent.Country(LevelSeed.Parse("red fox")!.Value).Layout;
        Assert.True(System.Numerics.Vector3.Distance(layout.Spawn.Position, manager.spawnedcar!.Transform.Position) < 0.05f);
    }

    /// <summary>
    /// Each row holds the text typed, the number of backspaces after it and the seed then saved, or
    /// null when the menu must ask again. With MaxLength - 1 letters one place is left, but a
    /// surrogate pair needs two, so neither half goes in. In the row with two backspaces the first
    /// removes the "c" and the second the whole pair, leaving "ab".
    /// </summary>
    public static TheoryData<string, int, string?> TypedSeeds => new()
    {
        { "", 0, null },
        { new string('a', 10_000), 0, new string('a', LevelSeed.MaxLength) },
        { "\u0007red\u001b fox\u0000", 0, "red fox" },
        { "\u202Ered fox", 0, "red fox" },
        { "\uD83D\uDE9A convoy", 0, "convoy" },
        // A pair that does not fit stays out whole; a backspace after one takes it whole.
        { new string('a', LevelSeed.MaxLength - 1) + "\uD83D\uDE9A", 0, new string('a', LevelSeed.MaxLength - 1) },
        { "ab\uD83D\uDE9A", 1, "ab" },
        { "ab\uD83D\uDE9Ac", 2, "ab" },
        // Broken surrogates are written escaped: the test runner would replace them before the test sees them.
        { @"\uD800x\uDC00y", 0, "xy" },
    };

    [Theory]
    [MemberData(nameof(TypedSeeds))]
    public void Any_typed_seed_is_chosen_in_its_tidy_form_or_asked_for_again(string typed, int backspaces, string? saved)
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(100000);
        f.Start();
        var scene = f.Engine.ActiveScene;
        var choice = scene.FindObjectOfType<levelchoice>()!;
        f.Click(Captioned(scene, "LEVEL: VALLEY"));
        f.Frame(60);
        var field = TapSeedField(f, choice);
        // Unescape turns the escaped surrogates of the last row into real characters; the other
        // rows contain no backslash and pass through unchanged.
        foreach (char c in Regex.Unescape(typed)) f.Engine.Input.AddTypedCharacter(c);
        f.Frame();
        // Releasing the key between rounds makes each one a new press.
        for (int i = 0; i < backspaces; i++)
        {
            f.Engine.Input.SetKey(Key.Backspace, true);
            f.Frame();
            f.Engine.Input.SetKey(Key.Backspace, false);
            f.Frame();
        }
        Assert.True(field.Text.Length <= LevelSeed.MaxLength);
        // Looks for half a surrogate pair. A low surrogate is checked together with the character
        // before it and a high one with the character after it: in "ab" plus a pair, indexes 2 and
        // 3 both test the pair at 2. A half at either end of the text has no partner and counts as
        // broken.
        Assert.DoesNotContain(field.Text.Select((c, i) => char.IsSurrogate(c) && !char.IsSurrogatePair(field.Text, i > 0 && char.IsLowSurrogate(c) ? i - 1 : i)), broken => broken);

        f.Click(Captioned(scene, "CHOOSE"));

        // A refused seed leaves the key unset, which reads back as null, the same as the valley.
        Assert.Equal(saved, DrivingLevelScene.ChosenSeed(f.Store)?.Text);
        if (saved == null) Assert.Contains("Type a seed", choice.status!.Text);
        else Assert.Equal("LEVEL: " + saved.ToUpperInvariant(), choice.caption!.Text);
    }

    /// <summary>
    /// Each row is the raw JSON in the seed's file and the seed expected from it. An unquoted 42 is
    /// a number and gives the valley, although the string "42" is a valid seed. Text with nothing
    /// usable left also gives the valley.
    /// </summary>
    [Theory]
    [InlineData("\"\\u202Ered fox\"", "red fox")]
    [InlineData("\"\\ud800x\"", null)]
    [InlineData("\"\\u0000\"", null)]
    [InlineData("42", null)]
    [InlineData("[\"red fox\"]", null)]
    [InlineData("long", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_saved_seed_of_any_shape_is_a_tidy_seed_or_the_valley(string file, string? seed)
    {
        using var f = new MenuFixture();
        // Attribute arguments must be constants, so "long" stands in the row for a text built
        // here.
        if (file == "long") file = "\"" + new string('a', 10_000) + "\"";
        File.WriteAllText(f.Store.PathOf(DrivingLevelScene.LevelSeedKey), file);
        Assert.Equal(seed, DrivingLevelScene.ChosenSeed(f.Store)?.Text);
    }

    [Fact]
    public void New_draws_a_seed_and_the_valley_button_goes_back_to_the_valley()
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(100000);
        // Saved before the start, so the menu has to come up with this seed's caption, text and
        // map already in place.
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
        // NEW only fills the field, with a seed that parses; the saved one stays until a choice is
        // made.
        Assert.NotNull(LevelSeed.Parse(choice.seedfield.Text));
        Assert.NotEqual("42", choice.seedfield.Text);
        Assert.Equal("42", f.Store.LoadString(DrivingLevelScene.LevelSeedKey));

        f.Click(Captioned(scene, "THE VALLEY"));
        Assert.Null(DrivingLevelScene.ChosenSeed(f.Store));
        Assert.Equal("LEVEL: VALLEY", choice.caption.Text);
        f.Click(Captioned(scene, "LEVEL: VALLEY"));
        f.Frame(30);
        // A map was drawn for 42 earlier, so going back to the valley has to hide the picture as
        // well as forget the seed.
        Assert.False(choice.mappicture.SceneObject.ActiveInHierarchy, "the valley's choice shows no blank map square");
    }
}
