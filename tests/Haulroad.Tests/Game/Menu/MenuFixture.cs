using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Store;

namespace Haulroad.Tests.Game.Menu;

/// <summary>
/// The main-menu scene on a save folder of its own, a settable wall clock, and a small stand-in level at
/// build index 1 that shows the selected truck from the same catalogue.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();

    public MenuFixture()
    {
        Engine = new Engine(7) { CatchComponentExceptions = false };
        Store = new SaveStore(_folder.Path, Engine.Log);
        Engine.SetService(Store);
        Engine.Time.SetClock(() => Now);
        Catalogue = StandInGarage.Build();
        Engine.Scenes.Register(SceneIndex.MainMenu, "Main menu", s => MainMenuScene.Build(s, Catalogue));
        Engine.Scenes.Register(SceneIndex.DrivingLevel, "Level", BuildLevel);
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

    public static cardata Spec(Template t) => t.GetComponent<cardata>()!;

    private void BuildLevel(Scene scene)
    {
        string? name = Store.LoadString("selectedcar");
        var template = Catalogue.Cars.First(t => Spec(t).carname == name);
        scene.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    public void Dispose() => _folder.Dispose();
}
