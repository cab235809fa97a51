/*
 * Runs a levelmanager through its start, its fuel and tow offers, payment, pausing and a scene
 * change inside a small hand-built scene. Start opens a SaveStore on the test's own temporary
 * folder, lets the test seed it, registers scene 1 with a builder that creates and wires the
 * objects, then loads that scene and ticks once. The tests call the manager directly and compare
 * labels, panels and stored values. Seeding has to come before the load, because the manager takes
 * its selection, money and steering choice from the store as the level starts.
 */
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Level;

public class LevelManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case begins with an empty
    /// save folder, while two Start calls inside one test share the same saves.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-level").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A level with the manager, its labels and panels, and a one-truck, one-trailer catalogue.</summary>
    private sealed class Level
    {
        public Haulroad.Platform.Engine Engine = null!;
        public SaveStore Store = null!;
        /// <summary>
        /// From here down the fields are filled by the scene builder in Start, so they stay null
        /// until the scene has been loaded.
        /// </summary>
        public levelmanager Manager = null!;
        public TextLabel Money = null!, Offer = null!, Price = null!, Notice = null!;
        public TogglePanel OfferPanel = null!, NoticePanel = null!;
        public SceneObject Intro = null!, Buttons = null!, Wheel = null!;
        public Slider Gauge = null!;
    }

    private Level Start(Action<SaveStore>? before = null)
    {
        // With catching off, an exception thrown in a component reaches the test and fails it.
        var engine = new Haulroad.Platform.Engine { CatchComponentExceptions = false };
        var store = new SaveStore(_dir, engine.Log);
        engine.SetService(store);
        before?.Invoke(store);
        // Made before the scene is registered, because the builder below writes the objects it
        // creates into it.
        var l = new Level { Engine = engine, Store = store };
        engine.Scenes.Register(1, "Level", s =>
        {
            var canvas = Ui.CreateCanvas(s);
            l.Money = Ui.CreateText(canvas.Transform, "money", "");
            l.Offer = Ui.CreateText(canvas.Transform, "offer", "");
            l.Price = Ui.CreateText(canvas.Transform, "price", "");
            l.Notice = Ui.CreateText(canvas.Transform, "notice", "");
            l.OfferPanel = Ui.CreateTogglePanel(canvas.Transform, "offerpanel", new Vector2(600, 300));
            l.NoticePanel = Ui.CreateTogglePanel(canvas.Transform, "noticepanel", new Vector2(600, 300));
            l.Gauge = Ui.CreateSlider(canvas.Transform, "gauge", 0, 500, 500);
            l.Intro = s.CreateObject("intro");
            l.Buttons = s.CreateObject("buttons");
            l.Wheel = s.CreateObject("wheel");

            // Truck and trailer are made outside the scene and handed over only as templates, so a
            // truck standing in the level is one the manager spawned.
            var truck = new SceneObject("Truck");
            truck.AddComponent(new cardata { carname = "Hauler" });
            truck.AddComponent<carmotorscript>();
            truck.AddComponent<carmanager>();
            var trailer = new SceneObject("Trailer");
            trailer.AddComponent<trailerscript>();

            var mediatorObj = s.CreateObject("controls");
            var mediator = mediatorObj.AddComponent<controlemediator>();
            mediator.fueindicator = l.Gauge;

            var obj = s.CreateObject("manager");
            obj.AddComponent<ADSCRIPT>();
            l.Manager = obj.AddComponent<levelmanager>();
            var m = l.Manager;
            // Equals the gauge's maximum above; the fuel tests count missing fuel from this 500.
            m.fullfuelval = 500;
            m.Cars = new[] { new Template(truck) };
            m.Trailers = new[] { new Template(trailer) };
            m.spawnpoint = s.CreateObject("spawn", new Vector3(10, 0, 20));
            m.trailerpos = s.CreateObject("trailerspot", new Vector3(10, 0, 8)).Transform;
            m.controlmediator = mediator;
            m.rewardoption = l.OfferPanel;
            m.Rewardtext = l.Offer;
            m.buybutton = l.Price;
            m.notification = l.NoticePanel;
            m.notitext = l.Notice;
            m.monydisp = l.Money;
            m.intro = l.Intro;
            m.steerbuttons = l.Buttons;
            m.steerwheel = l.Wheel;
        });
        engine.Scenes.Load(1);
        // The tests assert straight after Start, so this one tick has to be enough for the
        // manager's start work.
        engine.Tick(1 / 60f);
        return l;
    }

    [Fact]
    public void Level_start_spawns_and_wires_the_selected_truck_and_trailer()
    {
        var l = Start(s =>
        {
            s.Save("selectedcar", "Hauler");
            s.Save("selectedtrailer", 0);
            s.Save("money", 2500f);
            s.Save("steeringbut", true);
        });
        var m = l.Manager;
        Assert.NotNull(m.spawnedcar);
        Assert.Equal(new Vector3(10, 0, 20), m.spawnedcar!.Transform.Position);
        // Compared by reference: the controls and the truck's helper must hold the spawned truck's
        // own components, not those of the template.
        Assert.Same(m.carmain, m.controlmediator!.car);
        Assert.Same(m.carhelper, m.controlmediator.carmisc);
        Assert.Same(m.spawnpoint!.Transform, m.carhelper!.spawnpoint);
        Assert.Same(m, m.carhelper.levelmanag);
        Assert.Equal(500, m.carmain!.fuelval);
        Assert.NotNull(m.trailer);
        Assert.Equal("Rs.2500", l.Money.Text);
        // The saved steeringbut of true selects the buttons and hides the wheel.
        Assert.True(l.Buttons.ActiveSelf);
        Assert.False(l.Wheel.ActiveSelf);
    }

    [Fact]
    public void A_level_without_a_profile_starts_with_the_first_truck_and_trailer_0()
    {
        // No truck name is saved, and index 7 lies outside the one-trailer catalogue; the level
        // must still spawn both.
        var l = Start(s => s.Save("selectedtrailer", 7));
        Assert.NotNull(l.Manager.spawnedcar);
        Assert.NotNull(l.Manager.spawnedTRAILER);
    }

    [Fact]
    public void The_intro_shows_at_the_first_start_only()
    {
        // Both starts use the same folder, so the second engine finds what the first one stored
        // under "intro" and keeps the panel hidden.
        var first = Start();
        Assert.True(first.Intro.ActiveSelf);
        Assert.False(first.Store.LoadBool("intro"));
        var second = Start();
        Assert.False(second.Intro.ActiveSelf);
    }

    [Fact]
    public void A_fuel_offer_prices_the_missing_fuel_and_paying_refuels()
    {
        var l = Start(s => s.Save("money", 20000f));
        // The price is 30 per missing unit: 500 - 123.4 = 376.6, times 30 is 11298, which leaves
        // 8702 of the 20000.
        l.Manager.carmain!.fuelval = 123.4f;
        l.Manager.FuelOp();
        Assert.Equal("Refill your fuel !. How you want to pay ?", l.Offer.Text);
        Assert.Equal("Rs.11298", l.Price.Text);
        Assert.True(l.OfferPanel.IsOn);
        // FuelOp leaves the kind of purchase on the advert component; payaction reads it there to
        // know what is being bought.
        Assert.Equal("fuel", l.Manager.GetComponent<ADSCRIPT>()!.Reward);
        Assert.True(l.Manager.GetComponent<ADSCRIPT>()!.showads);

        l.Manager.payaction();
        Assert.Equal(20000f - 11298f, l.Store.LoadFloat("money"), 2);
        Assert.Equal(500, l.Manager.carmain.fuelval);
        Assert.Equal(500, l.Gauge.Value);
        Assert.False(l.OfferPanel.IsOn);
        Assert.Equal("Rs.8702", l.Money.Text);
    }

    /// <summary>
    /// The comparison is strict: exactly 1500 is refused and keeps both the money and the open
    /// offer, while 1500.5 pays and leaves 0.5. A refusal also opens the notice panel.
    /// </summary>
    [Theory]
    [InlineData(1500f, false, 1500f)]
    [InlineData(1500.5f, true, 0.5f)]
    [InlineData(0f, false, 0f)]
    public void A_tow_needs_money_strictly_above_the_price(float money, bool paid, float left)
    {
        var l = Start(s => s.Save("money", money));
        l.Manager.resetOp();
        Assert.Equal("Use payed tow service to get back on road. Pay Rs.1500 or watch a vedio ad", l.Offer.Text);
        Assert.Equal("Rs.1500", l.Price.Text);
        l.Manager.payaction();
        Assert.Equal(left, l.Store.LoadFloat("money"), 3);
        Assert.Equal(!paid, l.OfferPanel.IsOn);
        Assert.Equal(!paid, l.NoticePanel.IsOn);
        if (!paid) Assert.Equal("You dont have enough money!", l.Notice.Text);
        if (paid) Assert.Equal("Rs.0.5", l.Money.Text);
    }

    /// <summary>
    /// Nothing is missing from the tank, so the price is 0, and 0 is not strictly above 0: the
    /// payment is refused and the offer stays open.
    /// </summary>
    [Fact]
    public void A_full_tank_costs_nothing_but_still_needs_money_above_zero()
    {
        var l = Start(s => s.Save("money", 0f));
        l.Manager.FuelOp();
        Assert.Equal("Rs.0", l.Price.Text);
        l.Manager.payaction();
        Assert.True(l.NoticePanel.IsOn);
        Assert.True(l.OfferPanel.IsOn);
    }

    [Fact]
    public void Pay_reads_the_pending_kind_of_the_advert_component_and_ignores_none()
    {
        // No offer was opened first, so no kind is pending and payaction must neither take money
        // nor show the refusal notice.
        var l = Start(s => s.Save("money", 5000f));
        l.Manager.payaction();
        Assert.Equal(5000f, l.Store.LoadFloat("money"));
        Assert.False(l.NoticePanel.IsOn);
    }

    [Fact]
    public void Pause_stops_game_time_and_audio_and_a_scene_change_restores_both()
    {
        var l = Start();
        l.Manager.Pause(true);
        Assert.Equal(0, l.Engine.Time.TimeScale);
        Assert.True(l.Engine.Audio.Paused);
        l.Engine.Scenes.Register(0, "Menu", _ => { });
        // Time scale and audio are restored within the call itself, before any further tick; the
        // active scene is checked only after the next tick.
        l.Manager.openlevel(0);
        Assert.Equal(1, l.Engine.Time.TimeScale);
        Assert.False(l.Engine.Audio.Paused);
        l.Engine.Tick(1 / 60f);
        Assert.Equal(0, l.Engine.ActiveScene.BuildIndex);
    }
}
