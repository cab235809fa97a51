/*
 * Runs the passenger job and renews both kinds of mission. Makemission draws this pickup and
 * destination, then has the cargo mission draw its own, so it is the single entry for a redraw at
 * level start, after a delivery of either kind and after a lost load. Between redraws, pointentry
 * offers or completes the ride and Startmission swaps the pickup for the destination. Each class
 * reads the other's missionstarted to refuse a second job while one is running.
 */
using Haulroad.Game.Ads;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>Passenger missions: offer, start, delivery, and the creation of every next pair of missions.</summary>
public sealed class missionpas : Component
{
    public SceneObject[] points = Array.Empty<SceneObject>();
    public int start;
    public int end;
    public int missionreward;
    public int lastreward;
    public TogglePanel? missionoption;
    public float lastmission;
    public TogglePanel? missioncomplete;
    public TextLabel? missiondiscription;
    public TextLabel? missionendtext;
    public levelmanager? manager;
    public bool missionstarted;
    public AudioSource? completesound;
    public cargoscript? cargomission;
    public SceneObject? passbutton;
    public SceneObject? cargbutton;
    public ADSCRIPT? ad;

    /// <summary>Whether a mission exists (false when the level has fewer than two points).</summary>
    public bool HasMission { get; private set; }

    public override void Start()
    {
        Makemission();
        lastmission = Time.Seconds - MissionRules.EntryGuard;
        // The offered flag checks the button as well as the window, because an offer of either
        // kind shows only its own button.
        Engine.State.Provide("passengerMission", this, () => new
        {
            started = missionstarted,
            start,
            end,
            reward = missionreward,
            lastReward = lastreward,
            offered = missionoption?.IsOn == true && passbutton?.ActiveSelf == true,
        });
    }

    /// <summary>A new passenger mission, then a new cargo mission whose pickup differs from this one's.</summary>
    public void Makemission()
    {
        int n = points.Length;
        if (n < 2)
        {
            HasMission = false;
            missionstarted = false;
            foreach (var p in points) p?.SetActive(false);
            Engine.Log.Warning($"missionpas: {n} point(s); a passenger mission needs at least two.");
            manager?.map?.Destinationmision(false, default);
            // With no passenger pickup to avoid, -1 leaves the cargo draw unrestricted.
            cargomission?.Makemission(-1);
            return;
        }
        var random = Engine.Random;
        start = random.Range(0, n);
        end = MissionRules.DrawIndex(random, n, start);
        // Clears whichever pickup or destination the previous mission left active before the new
        // pickup is shown.
        foreach (var p in points) p?.SetActive(false);
        points[start].SetActive(true);
        missionstarted = false;
        // For example, 400 m pays 400 * 20 = 8000; trailer rank plays no part.
        missionreward = MissionRules.RoundedDistance(points[start].Position, points[end].Position) * MissionRules.PassengerRate;
        // A failed cargo mission does not hide its destination marker itself, so it goes away
        // here.
        manager?.map?.Destinationmision(false, points[end].Position);
        manager?.map?.Passengermission(true, points[start].Position);
        HasMission = true;
        // Comes after the draw above because the cargo pickup must differ from the new start. It
        // also resets the cargo mission's missionstarted, so any redraw ends a cargo run.
        cargomission?.Makemission(start);
    }

    /// <summary>A collider entered the active point: an offer, a refusal or the delivery.</summary>
    public void pointentry(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !(Time.Seconds - lastmission > MissionRules.EntryGuard)) return;
        bool cargoRunning = cargomission?.missionstarted == true;
        if (cargoRunning && cargomission != null)
        {
            // The refusal borrows the cargo mission's label and panel, as this class holds none
            // for hints.
            if (cargomission.notitext != null) cargomission.notitext.Text = "Complete the ongoing mission first !";
            cargomission.notification?.TurnOn();
        }
        if (missionstarted)
        {
            Complete();
            return;
        }
        if (cargoRunning) return;
        lastmission = Time.Seconds;
        MissionRules.Offer(other, "Take passengers to marked location.\n Mission reward - Rs.{0}", missionreward, missiondiscription, missionoption,
            cargo: false, cargbutton, passbutton);
    }

    /// <summary>
    /// Does nothing without a drawn mission, so start and end are valid indices below.
    /// </summary>
    public void Startmission()
    {
        if (!HasMission) return;
        points[start].SetActive(false);
        points[end].SetActive(true);
        missionstarted = true;
        missionoption?.TurnOff();
        var map = manager?.map;
        map?.Passengermission(false, points[start].Position);
        // Takes down only the cargo marker; the cargo pickup object and its drawn indices stay as
        // they are.
        if (cargomission != null && cargomission.points.Length > 0)
            map?.Cargomission(false, cargomission.points[Math.Clamp(cargomission.start, 0, cargomission.points.Length - 1)].Position);
        map?.Destinationmision(true, points[end].Position);
        var seated = manager?.carhelper?.passengers;
        // The upper bound is exclusive, so the draw is 0 or 1 and each passenger model is shown or
        // hidden separately; all may end up hidden.
        if (seated != null)
            foreach (var p in seated) p?.SetActive(Engine.Random.Range(0, 2) == 1);
    }

    /// <summary>
    /// Makemission has to be last: it replaces missionreward and end, which the payout still reads.
    /// The later guard time also keeps the truck, still near the point, from triggering a new offer
    /// for 30 s.
    /// </summary>
    private void Complete()
    {
        lastmission = Time.Seconds + MissionRules.CompletionExtra;
        lastreward = missionreward;
        MissionRules.PayDelivery(Engine, missionreward, "doublemoneypass", ad, missionendtext, manager, missioncomplete, completesound, points[end]);
        var seated = manager?.carhelper?.passengers;
        if (seated != null)
            foreach (var p in seated) p?.SetActive(false);
        Makemission();
    }
}
