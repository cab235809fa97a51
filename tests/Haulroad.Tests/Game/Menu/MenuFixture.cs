using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Menu;

/// <summary>
/// The main-menu scene on a save folder of its own, a settable wall clock, and at build index 1 either a
/// small stand-in level that shows the selected truck from the same catalogue or, for
/// <c>realGame</c>, the game's own catalogue and driving level.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();

    public MenuFixture(bool realGame = false)
    {
        Engine = new Engine(7) { CatchComponentExceptions = false };
        Store = new SaveStore(_folder.Path, Engine.Log);
        Engine.SetService(Store);
        Engine.Time.SetClock(() => Now);
        Catalogue = realGame ? GarageCatalogue.Default : StandInGarage.Build();
        Engine.Scenes.Register(SceneIndex.MainMenu, "Main menu", s => MainMenuScene.Build(s, Catalogue));
        if (realGame) Engine.Scenes.Register(SceneIndex.DrivingLevel, "Driving level", DrivingLevelScene.Build);
        else Engine.Scenes.Register(SceneIndex.DrivingLevel, "Level", BuildLevel);
    }

    public Engine Engine { get; }

    public SaveStore Store { get; }

    public GarageCatalogue Catalogue { get; }

    public DateTime Now { get; set; } = new(2025, 3, 14, 18, 30, 0, DateTimeKind.Local);

    public mainmenuescr Menu => Engine.ActiveScene.FindObjectOfType<mainmenuescr>()!;

    public graphics Graphics => Engine.ActiveScene.FindObjectOfType<graphics>()!;

    /// <summary>Loads the main menu and runs its first frame (every start).</summary>
    public mainmenuescr Start()
    {
        Engine.Scenes.Load(SceneIndex.MainMenu);
        Frame();
        return Menu;
    }

    /// <summary>Registers game services on the fixture's data folder, so the menu's start signs in.</summary>
    public GameServices AddGameServices()
    {
        var cloud = Engine.GetService<CloudStore>() ?? CloudStore.Open("file:" + Path.Combine(_folder.Path, "%platform", "cloud.db"), _folder.Path, Engine);
        Engine.SetService(cloud);
        var services = new GameServices(_folder.Path, Engine, cloud);
        Engine.SetService(services);
        return services;
    }

    /// <summary>Clicks <paramref name="button"/> with the mouse at its centre.</summary>
    public void Click(Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.Name + " is shown");
        var centre = button.RectTransform.ToScreen(button.RectTransform.Rect.Center);
        Engine.Input.SetPointer(0, centre, true);
        Frame();
        Engine.Input.SetPointer(0, centre, false);
        Frame();
    }

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Tick(Dt);
    }

    /// <summary>An existing profile: a balance and a reward claimed long enough ago to be due never.</summary>
    public void SeedProfile(float money, DateTime? lastReward = null, int streak = 1)
    {
        Store.Save("money", money);
        Store.Save("trailer0", true);
        Store.Save("selectedtrailer", 0);
        Store.Save("selectedcar", "Rambler");
        Store.Save("lastreward", lastReward ?? Now);
        Store.Save("streak", streak);
    }

    public static cardata Record(Template t) => t.GetComponent<cardata>()!;

    private void BuildLevel(Scene scene)
    {
        string? name = Store.LoadString("selectedcar");
        var template = Catalogue.Cars.First(t => Record(t).carname == name);
        scene.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    public void Dispose() => _folder.Dispose();
}
