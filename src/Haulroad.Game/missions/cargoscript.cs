/*
 * Runs the cargo job as a cycle of offer, haul and payout. Makemission draws a pickup and a
 * destination, pointentry turns the truck's entry into an offer or a delivery, and Startmission
 * moves the active point from the pickup to the destination. Delivery and failure both redraw
 * through the passenger mission, whose Makemission calls the one here, so the two kinds are
 * renewed together. The drawn indices must stay as they are from draw to payout, because starting
 * and paying read them again.
 */
using Haulroad.Game.Ads;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>Cargo missions: offer, start, delivery by trailer, failure when a load piece falls.</summary>
public sealed class cargoscript : Component
{
    public SceneObject[] points = Array.Empty<SceneObject>();
    public int start;
    public int end;
    /// <summary>
    /// Fixed when the mission is drawn, so coupling a trailer of another rank later does not change
    /// it.
    /// </summary>
    public int missionreward;
    public int lastreward;
    public TogglePanel? missionoption;
    /// <summary>
    /// Reference time of the entry guard: an entry counts only when more than 20 s have passed
    /// since it.
    /// </summary>
    public float lastmission;
    public TogglePanel? missioncomplete;
    public TextLabel? missiondiscription;
    public TextLabel? missionendtext;
    public levelmanager? manager;
    public bool missionstarted;
    public AudioSource? completesound;
    public missionpas? passmission;
    public TogglePanel? notification;
    public TextLabel? notitext;
    public SceneObject? passbutton;
    public SceneObject? cargbutton;
    public ADSCRIPT? ad;

    /// <summary>Whether a mission exists (false when the level has fewer than two points).</summary>
    public bool HasMission { get; private set; }

    public override void Start()
    {
        // Backdated by the whole guard, so entries count as soon as the clock moves on from here.
        lastmission = Time.Seconds - MissionRules.EntryGuard;
        Engine.State.Provide("cargoMission", this, DumpState);
        Engine.State.Provide("balance", this, () => MissionRules.Money(Engine));
    }

    /// <summary>
    /// The pickup avoids index val, which missionpas sets to its own pickup; -1 excludes nothing.
    /// With two points and val 0, the pickup is 1 and the destination 0.
    /// </summary>
    public void Makemission(int val)
    {
        int n = points.Length;
        if (n < 2)
        {
            // Two distinct indices cannot be drawn: no mission, rather than drawing for ever.
            HasMission = false;
            missionstarted = false;
            foreach (var p in points) p?.SetActive(false);
            if (Scene != null) Engine.Log.Warning($"cargoscript: {n} point(s); a cargo mission needs at least two.");
            return;
        }
        var random = Engine.Random;
        start = MissionRules.DrawIndex(random, n, val);
        end = MissionRules.DrawIndex(random, n, start);
        foreach (var p in points) p?.SetActive(false);
        points[start].SetActive(true);
        missionstarted = false;
        // For example, 400 m with a rank 2 trailer pays 400 * 2 * 15 = 12000.
        missionreward = MissionRules.RoundedDistance(points[start].Position, points[end].Position) * TrailerRank * MissionRules.CargoRate;
        manager?.map?.Cargomission(true, points[start].Position);
        HasMission = true;
    }

    private int TrailerRank => manager?.trailer?.trailerrank ?? 1;

    /// <summary>A collider entered the active point: the no-trailer hint, an offer, a refusal or the delivery.</summary>
    public void pointentry(Collider other)
    {
        bool player = other.SceneObject.CompareTag("Player");
        bool hooked = manager?.carhelper?.trailerattached == true;
        // Tested ahead of the guard, so the hint also appears within 20 s of an offer.
        if (player && !hooked) Notify("You need a trailer for this mission.Location of you trailer is marked on Map");
        if (!player || !(Time.Seconds - lastmission > MissionRules.EntryGuard) || !hooked) return;
        bool passengerRunning = passmission?.missionstarted == true;
        if (passengerRunning) Notify("Complete the ongoing mission first !");
        if (missionstarted)
        {
            Complete();
            return;
        }
        if (passengerRunning) return;
        lastmission = Time.Seconds;
        MissionRules.Offer(other, "Carry cargo to marked location.\n Mission reward - Rs.{0}", missionreward, missiondiscription, missionoption,
            cargo: true, cargbutton, passbutton);
    }

    public void Startmission()
    {
        if (!HasMission) return;
        points[start].SetActive(false);
        points[end].SetActive(true);
        missionstarted = true;
        missionoption?.TurnOff();
        var map = manager?.map;
        map?.Cargomission(false, points[start].Position);
        if (passmission != null && passmission.points.Length > 0)
        {
            // Clamped because start is a public field that nothing ties to the array's present
            // length.
            var pickup = passmission.points[Math.Clamp(passmission.start, 0, passmission.points.Length - 1)];
            map?.Passengermission(false, pickup.Position);
            pickup.SetActive(false);
        }
        map?.Destinationmision(true, points[end].Position);
        var goods = manager?.trailer?.goods;
        // Shows one random load piece; a fallscript on it restores its recorded place on the bed
        // when it is enabled again.
        if (goods != null && goods.Length > 0) goods[Engine.Random.Range(0, goods.Length)]?.SetActive(true);
    }

    /// <summary>
    /// The payout must come before the redraw, which overwrites missionreward and end through
    /// Makemission. The guard time lies 10 s ahead, so after a delivery at 100 s entries count
    /// again past 130 s.
    /// </summary>
    private void Complete()
    {
        lastmission = Time.Seconds + MissionRules.CompletionExtra;
        lastreward = missionreward;
        MissionRules.PayDelivery(Engine, missionreward, "doublemoneycargo", ad, missionendtext, manager, missioncomplete, completesound, points[end]);
        passmission?.Makemission();
        HideGoods();
    }

    /// <summary>
    /// Reached from fallscript when a piece touches terrain or road. Nothing is paid; the passenger
    /// redraw clears missionstarted here and takes the destination marker down.
    /// </summary>
    public void missionfailed()
    {
        HideGoods();
        passmission?.Makemission();
        notification?.TurnOn();
        if (notitext != null) notitext.Text = "Mission Failed ! You dropped the cargo";
    }

    /// <summary>
    /// Hides the whole load, since the piece drawn at the start is not remembered.
    /// </summary>
    private void HideGoods()
    {
        var goods = manager?.trailer?.goods;
        if (goods == null) return;
        foreach (var g in goods) g?.SetActive(false);
    }

    private void Notify(string text)
    {
        if (notitext != null) notitext.Text = text;
        notification?.TurnOn();
    }

    private object DumpState() => new
    {
        started = missionstarted,
        start,
        end,
        reward = missionreward,
        lastReward = lastreward,
        offered = missionoption?.IsOn == true && cargbutton?.ActiveSelf == true,
    };
}
