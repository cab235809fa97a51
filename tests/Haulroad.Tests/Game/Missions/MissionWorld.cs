/*
 * Builds the level that the mission tests act on and offers them shortcuts into it. The
 * constructor works in dependency order: engine and save store, terrain, windows, level manager,
 * truck, trailer, map and finally the missions, which are wired to what came before. It runs no
 * step itself, so components start only with the first Run, and tests change or read mission state
 * after that. HookTrailer stands in for backing up to the trailer, and Money reads the balance
 * from the same store the world was given.
 */
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Physics;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Missions;

/// <summary>
/// A small driving level: flat ground at 10 m, a box truck on four wheels with a hook at its rear, a
/// trailer behind it with a coupling joint, a parking dummy, two wheels, landing legs and one load
/// piece, a level manager holding them, the shared mission windows, a map and the two missions with
/// points where the test puts them.
/// </summary>
internal sealed class MissionWorld : IDisposable
{
    /// <summary>
    /// Mission points, the spawn and the flat terrain all build on this height; a custom ground
    /// function changes the terrain only.
    /// </summary>
    public const float Ground = 10f;

    /// <summary>The hook, truck frame: on the rear of the box's top.</summary>
    public static readonly Vector3 HookPoint = new(0, 0.6f, -2.6f);

    /// <summary>The kingpin, trailer frame: under the front of the bed.</summary>
    public static readonly Vector3 Kingpin = new(0, -0.7f, 4.0f);

    /// <summary>
    /// Holds the save store's data, so each world has its own balance and tests cannot see each
    /// other's money.
    /// </summary>
    private readonly TempFolder _folder = new();

    public Engine Engine { get; }
    public Scene Scene { get; }
    public SaveStore Store { get; }
    public levelmanager Manager { get; }
    public RigidBody TruckBody { get; }
    public carmanager Truck { get; }
    public SceneObject Hook { get; }
    public Transform Spawn { get; }
    public Transform TrailSpot { get; }
    public AudioSource AttachSound { get; }
    public trailerscript Trailer { get; }
    public RigidBody TrailerBody { get; }
    public CouplingJoint Joint { get; }
    public SceneObject Shield { get; }
    public SceneObject Load { get; }
    public mapscript Map { get; }
    public MissionInterface Ui { get; }
    public NotificationPanel Notice { get; }
    public cargoscript Cargo { get; }
    public missionpas Passengers { get; }
    public ADSCRIPT Ad { get; }
    public SceneObject[] Seated { get; }

    /// <param name="cargoPoints">World positions of the cargo points (null: none yet).</param>
    /// <param name="trailerAt">Trailer position; by default just behind the truck with its kingpin 2.4 m behind the hook.</param>
    public MissionWorld(Vector3[]? cargoPoints = null, Vector3[]? passengerPoints = null, Vector3? trailerAt = null, int trailerRank = 1,
        float money = 0, Func<float, float, float>? ground = null)
    {
        (Engine, Scene) = TestEngine.Create();
        Store = new SaveStore(_folder.Path, Engine.Log);
        Engine.SetService(Store);
        // The balance is stored before any component exists, so whatever reads it on starting
        // finds the test's amount.
        Store.Save("money", money);
        // The custom terrain is shifted by half its 1024 m size, which puts the origin, where the
        // truck spawns, in its middle. Its 257 samples a side are 4 m apart, against 8 m for the
        // flat one.
        if (ground == null) PhysicsFixtures.AddFlatTerrain(Scene, Ground, 129, 1024f);
        else PhysicsFixtures.AddTerrain(Scene, 257, 1024f, 60f, ground, new Vector3(-512, 0, -512));

        // The full name is needed because inside this class Ui means the property of mission
        // windows.
        var canvas = Haulroad.Platform.UI.Ui.CreateCanvas(Scene);
        Notice = MissionPanels.CreateNotification(canvas.Transform);
        Ui = MissionPanels.Create(canvas.Transform);

        var levelObject = Scene.CreateObject("Level");
        // Only the fields matter here: the manager's own start (creating catalogue trucks) is not wanted.
        Manager = levelObject.AddComponent<levelmanager>();
        Manager.Enabled = false;
        Ad = levelObject.AddComponent<ADSCRIPT>();
        // Disabled like the manager, so its own frame methods do not run; its fields and methods
        // can still be used, and the tests read Reward and showads from it.
        Ad.Enabled = false;
        Manager.notification = Notice.Panel;
        Manager.notitext = Notice.Text;

        var spawn = Scene.CreateObject("Spawn", new Vector3(0, Ground + 1.1f, 0));
        Spawn = spawn.Transform;

        // The truck.
        var (body, _) = PhysicsFixtures.AddTruck(Scene, Spawn.Position);
        TruckBody = body;
        var truck = body.SceneObject;
        truck.AddComponent<carmotorscript>().m_Rigidbody = body;
        var sounds = truck.AddComponent<soundeffects>();
        AttachSound = truck.AddComponent<AudioSource>();
        AttachSound.Clip = GameSounds.Attach;
        sounds.attach = AttachSound;
        Hook = TrailerHitch.AddHook(truck, HookPoint);
        var spot = Scene.CreateObject("TrailSpot", truck.Transform);
        // As a child of the truck this spot moves and turns with it, staying 4 m behind the hook.
        spot.Transform.LocalPosition = new Vector3(0, 1.3f, -6.6f);
        TrailSpot = spot.Transform;
        var seats = new SceneObject[3];
        for (int i = 0; i < seats.Length; i++) seats[i] = Scene.CreateObject("Passenger" + i, truck.Transform);
        // The seats start empty; the passenger mission decides at its start which of them to show.
        foreach (var s in seats) s.SetActive(false);
        Seated = seats;
        Truck = truck.AddComponent<carmanager>();
        Truck.audi = sounds;
        Truck.trailspot = TrailSpot;
        Truck.passengers = seats;
        Truck.spawnpoint = Spawn;
        Truck.levelmanag = Manager;

        // The trailer.
        var hookWorld = Spawn.Position + HookPoint;
        // The default height puts the kingpin level with the hook: the hook is at 10 + 1.1 + 0.6 =
        // 11.7, so the trailer's origin is at 12.4. Along z, -2.6 - 2.4 - 4.0 gives -9, which
        // leaves the kingpin at -5, 2.4 m behind the hook and not yet coupled.
        var at = trailerAt ?? new Vector3(0, hookWorld.Y - Kingpin.Y, hookWorld.Z - 2.4f - Kingpin.Z);
        var trailer = Scene.CreateObject("Trailer", at);
        trailer.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1.2f, 10f);
        var legs = Scene.CreateObject("Legs", trailer.Transform);
        legs.Transform.LocalPosition = new Vector3(0, -1.2f, 2.0f);
        // The underside of the legs is 1.65 m below the trailer's origin, so at the default place
        // they begin 0.75 m above flat ground.
        legs.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.9f, 0.3f);
        TrailerBody = trailer.AddComponent<RigidBody>();
        TrailerBody.Mass = 4000f;
        var wheels = new List<WheelCollider>();
        var models = new List<SceneObject>();
        // There is one axle near the rear, so the front of the trailer depends on the legs or the
        // hook to hold it up.
        foreach (float x in new[] { -1f, 1f })
        {
            var w = Scene.CreateObject("TrailerWheel", trailer.Transform).AddComponent<WheelCollider>();
            w.Transform.LocalPosition = new Vector3(x, -1.2f, -3.5f);
            w.radius = 0.5f;
            w.mass = 60f;
            w.suspensionDistance = 0.5f;
            w.suspensionSpring = new JointSpring(150_000f, 20_000f, 0.5f);
            wheels.Add(w);
            models.Add(Scene.CreateObject("WheelModel", trailer.Transform));
        }
        var dummy = Scene.CreateObject("Dummy", trailer.Transform).AddComponent<RigidBody>();
        // Kinematic, so gravity and contacts do not move it.
        dummy.IsKinematic = true;
        Joint = trailer.AddComponent<CouplingJoint>();
        // The joint and the hitch zone get the same kingpin, so the place where an entry is
        // noticed is the place where the joint holds.
        TrailerHitch.Configure(Joint, Kingpin);
        TrailerHitch.AddHitchZone(trailer, Kingpin);
        Shield = Scene.CreateObject("Shield", trailer.Transform);
        Load = Scene.CreateObject("Load", trailer.Transform);
        // The bed's top is 0.6 above the trailer's origin and the piece is 1.1 high, so a centre
        // at 1.15 rests it exactly on the bed. Without that fit it would drop or be pushed out at
        // the start of a mission.
        Load.Transform.LocalPosition = new Vector3(0, 1.15f, -2f);
        Load.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.1f, 1.1f);
        Load.AddComponent<RigidBody>().Mass = 300f;
        Load.AddComponent<fallscript>();
        // Hidden until a cargo mission starts, so the piece cannot fall and fail anything before
        // then.
        Load.SetActive(false);
        Trailer = trailer.AddComponent<trailerscript>();
        Trailer.trailerjoint = Joint;
        Trailer.dummy = dummy;
        Trailer.wheels = wheels.ToArray();
        Trailer.wheelsmesh = models.ToArray();
        Trailer.goods = new[] { Load };
        Trailer.trailerrank = trailerRank;
        Trailer.shield = Shield;
        Trailer.bang = trailer.AddComponent<AudioSource>();
        Trailer.bang.Clip = GameSounds.Hit;

        // The manager is disabled and does not fill these itself, so the truck, the trailer and
        // later the map and missions are assigned by hand.
        Manager.carhelper = Truck;
        Manager.carmain = truck.GetComponent<carmotorscript>();
        Manager.spawnedcar = truck;
        Manager.trailer = Trailer;
        Manager.spawnedTRAILER = trailer;

        // Map and missions.
        var mapObject = Scene.CreateObject("Map", canvas.Transform);
        mapObject.AddComponent<RectTransform>();
        Map = mapObject.AddComponent<mapscript>();
        // Markers are children of the map object, so their local positions are directly the
        // projected map units.
        Map.blimp = Marker(mapObject, "Truck").Transform;
        Map.trailerblimp = Marker(mapObject, "Trailer").Transform;
        Map.cargoblimp = Marker(mapObject, "Cargo");
        Map.passengerblimp = Marker(mapObject, "Passenger");
        Map.destinationblimp = Marker(mapObject, "Destination");
        Map.player = truck.Transform;
        Map.triler = trailer.Transform;
        Manager.map = Map;

        var missions = Scene.CreateObject("Missions");
        Cargo = missions.AddComponent<cargoscript>();
        Passengers = missions.AddComponent<missionpas>();
        // Both missions share one manager, which gives them the same truck, trailer and map and
        // lets each find out about the other.
        Cargo.manager = Passengers.manager = Manager;
        Cargo.notification = Notice.Panel;
        Cargo.notitext = Notice.Text;
        MissionPanels.Wire(Ui, Cargo, Passengers, Ad);
        Manager.cargomission = Cargo;
        Manager.passengermission = Passengers;
        Load.GetComponent<fallscript>()!.script = Cargo;
        // When no points are passed, two are made 300 m either side of the spawn, along x for
        // cargo and along z for passengers. The truck then stands in none of them, and each trip
        // is 600 m.
        MissionPoint.Bind(Cargo, Points("Cargo", cargoPoints ?? new[] { new Vector3(300, Ground, 0), new Vector3(-300, Ground, 0) }));
        MissionPoint.Bind(Passengers, Points("Pass", passengerPoints ?? new[] { new Vector3(0, Ground, 300), new Vector3(0, Ground, -300) }));
    }

    /// <summary>
    /// The index in the name matches the index in the mission's points array, so "Cargo1" is
    /// points[1].
    /// </summary>
    private SceneObject[] Points(string name, Vector3[] at) =>
        at.Select((p, i) => MissionPoint.Create(Scene, name + i, p).SceneObject).ToArray();

    private SceneObject Marker(SceneObject map, string name)
    {
        var o = Scene.CreateObject(name, map.Transform);
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>A collider of the truck tagged "Player", as a point's trigger reports it.</summary>
    public Collider TruckCollider => TruckBody.GetComponent<BoxCollider>()!;

    /// <summary>Runs whole physics steps for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Engine.RunSeconds(seconds, GameTime.FixedStep);

    /// <summary>
    /// Read from the store at each call, so a test sees what a mission really saved.
    /// </summary>
    public float Money => Store.LoadFloat("money");

    /// <summary>Brings the trailer's kingpin onto the hook and couples it, as the hook's entry does.</summary>
    public void HookTrailer()
    {
        // The anchor is in the trailer's frame and is converted to world space first. Moving the
        // trailer by the difference then lays the kingpin on the hook; the trailer's rotation is
        // left as it is.
        var kingpin = Joint.Transform.TransformPoint(Joint.Anchor);
        Trailer.Transform.Position += Hook.Transform.Position - kingpin;
        var hook = Hook.GetComponent<Collider>()!;
        // The exit is reported before the entry so that the entry counts as a new one, also when
        // the trailer was coupled earlier and has since been disconnected, as in the detaching
        // test.
        Trailer.OnTriggerExit(hook);
        Trailer.OnTriggerEnter(hook);
    }

    /// <summary>
    /// Tests hold the world in a using declaration, so the folder is released even when an
    /// assertion throws.
    /// </summary>
    public void Dispose() => _folder.Dispose();
}
