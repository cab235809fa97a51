using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Persistence;

/// <summary>
/// One machine running the main menu: its own data folder, save store, game services and cloud store,
/// and a menu object carrying <see cref="mainmenuescr"/> and <see cref="userscript"/> with the cloud
/// buttons and the sign-in window. Several devices may share one cloud (used one after another).
/// </summary>
internal sealed class MenuDevice : IDisposable
{
    public static readonly string[] Trucks = { "Hauler", "Tipper", "Mixer" };
    public const int TrailerCount = 3;

    public MenuDevice(string dataDir, Func<string, Engine, CloudStore> openCloud, DateTime now)
    {
        DataDir = dataDir;
        (Engine, Scene) = TestEngine.Create();
        Engine.Time.SetNow(now);
        Log = new MemoryLogSink(Engine.Log);
        Store = new SaveStore(dataDir, Engine.Log);
        Engine.SetService(Store);
        Cloud = openCloud(dataDir, Engine);
        Cloud.PassphraseIterations = 1000;
        // A busy test machine can hold a worker up for seconds; tests about slow servers set their own limit.
        Cloud.OperationTimeout = TimeSpan.FromSeconds(20);
        Engine.SetService(Cloud);
        Services = new GameServices(dataDir, Engine, Cloud);
        Engine.SetService(Services);
    }

    public string DataDir { get; }
    public Engine Engine { get; }
    public Scene Scene { get; }
    public MemoryLogSink Log { get; }
    public SaveStore Store { get; }
    public GameServices Services { get; }
    public CloudStore Cloud { get; }
    public mainmenuescr Menu { get; private set; } = null!;
    public userscript Script { get; private set; } = null!;
    public CloudSaveControls Controls { get; private set; } = null!;
    public SignInPrompt Prompt { get; private set; } = null!;

    /// <summary>The notice's current text.</summary>
    public string Notice => Script.notificationtext?.Text ?? "";

    /// <summary>A profile as the menu leaves it, with the daily reward already taken today.</summary>
    public MenuDevice WithProfile(float money = 1010000)
    {
        Store.Save("money", money);
        Store.Save("selectedcar", Trucks[0]);
        Store.Save("selectedtrailer", 0);
        Store.Save("trailer0", true);
        Store.Save("lastreward", Engine.Time.Now);
        Store.Save("streak", 2);
        return this;
    }

    /// <summary>Builds the menu object and runs its start (which begins the sign-in).</summary>
    public MenuDevice Boot()
    {
        var canvas = Ui.CreateCanvas(Scene);
        var menuObject = Scene.CreateObject("MainMenu");
        Menu = menuObject.AddComponent<mainmenuescr>();
        Menu.cars = Trucks.Select(name => new Template(name, o => o.AddComponent<cardata>().carname = name)).ToArray();
        Menu.trailers = Enumerable.Range(0, TrailerCount).Select(n => new Template("Trailer" + n, _ => { })).ToArray();
        Script = menuObject.AddComponent<userscript>();
        Controls = CloudSaveUi.Build(canvas.Transform, Script);
        Prompt = SignInPrompt.Create(Scene);
        Engine.Tick(1f / 60f);
        return this;
    }

    public const string Passphrase = "correct horse battery";

    /// <summary>A player name of its own for each device, so tests on a shared server never meet.</summary>
    public string PlayerName { get; set; } = "p" + Guid.NewGuid().ToString("N")[..16];

    /// <summary>Answers the open sign-in window with Create account (or Cancel) and waits for the sign-in to end.</summary>
    public MenuDevice Answer(bool signIn, string? name = null)
    {
        Assert.NotNull(Prompt.Request);
        if (!signIn)
        {
            // Click ignores a button that cannot be used; say so rather than let the test go on unanswered.
            Assert.True(Prompt.CancelButton!.IsInteractable, "Cancel cannot be pressed now");
            Prompt.CancelButton.Click();
            Settle();
            return this;
        }
        return Type(name ?? PlayerName, Passphrase, Prompt.CreateButton!);
    }

    /// <summary>Types the name and passphrase into the open window, presses <paramref name="button"/> and waits for the answer.</summary>
    public MenuDevice Type(string name, string passphrase, Button button)
    {
        Assert.NotNull(Prompt.Request);
        Prompt.NameField!.Text = name;
        Prompt.PassphraseField!.Text = passphrase;
        Assert.True(button.IsInteractable, button.SceneObject.Name + " cannot be pressed now");
        button.Click();
        Settle();
        return this;
    }

    /// <summary>Presses and releases the pointer over <paramref name="widget"/>, as a player's click does.</summary>
    public void Tap(UiBehaviour widget)
    {
        var at = widget.RectTransform.ToScreen(widget.RectTransform.Rect.PointAt(new System.Numerics.Vector2(0.5f, 0.5f)));
        Engine.Input.SetPointer(0, at, true);
        Engine.Tick(1f / 60f);
        Engine.Input.SetPointer(0, at, false);
        Engine.Tick(1f / 60f);
    }

    /// <summary>Types <paramref name="text"/> on the keyboard, one frame for all of it.</summary>
    public void Keys(string text)
    {
        foreach (char c in text) Engine.Input.AddTypedCharacter(c);
        Engine.Tick(1f / 60f);
    }

    /// <summary>Presses and releases <paramref name="key"/>.</summary>
    public void Press(Key key)
    {
        Engine.Input.SetKey(key, true);
        Engine.Tick(1f / 60f);
        Engine.Input.SetKey(key, false);
        Engine.Tick(1f / 60f);
    }

    /// <summary>Creates this device's account through the window.</summary>
    public MenuDevice SignIn() => Answer(true);

    /// <summary>Signs in to an existing account through the window.</summary>
    public MenuDevice SignInAs(string name, string passphrase = Passphrase) => Type(name, passphrase, Prompt.SignInButton!);

    /// <summary>Runs frames until no completion waits for the main thread and no cloud operation is in flight.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(45);
        int quiet = 0;
        while (quiet < 3)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The cloud or the game services never settled.");
            Engine.Tick(1f / 60f);
            bool idle = Engine.MainThread.Pending == 0 && Cloud.InFlight == 0 && Services.PendingSignIn is not { IsBusy: true };
            quiet = idle ? quiet + 1 : 0;
            if (!idle) Thread.Sleep(2);
        }
    }

    /// <summary>The player's document as the cloud holds it, read through this device's store.</summary>
    public CloudReadResult ReadDocument()
    {
        CloudReadResult? result = null;
        Cloud.Read(userscript.Collection, Services.Credential!, r => result = r);
        while (result == null)
        {
            Engine.Tick(1f / 60f);
            Thread.Sleep(2);
        }
        return result;
    }

    public CloudWriteResult WriteDocument(CloudDocument doc)
    {
        CloudWriteResult? result = null;
        Cloud.Write(userscript.Collection, Services.Credential!, doc, r => result = r);
        while (result == null)
        {
            Engine.Tick(1f / 60f);
            Thread.Sleep(2);
        }
        return result;
    }

    /// <summary>Every save key's file and its bytes.</summary>
    public Dictionary<string, byte[]> Keys() =>
        Directory.EnumerateFiles(DataDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    public void Dispose() => Cloud.Dispose();
}
