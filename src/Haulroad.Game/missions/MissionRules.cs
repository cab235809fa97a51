using System.Numerics;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>Rules both mission kinds share: the entry guard, payments, the balance, index draws.</summary>
public static class MissionRules
{
    /// <summary>Seconds after an offer during which point entries are ignored.</summary>
    public const float EntryGuard = 20f;

    /// <summary>Added to the guard's reference time on completion: the next entry counts 30 s later.</summary>
    public const float CompletionExtra = 10f;

    /// <summary>Rupees per metre and trailer rank of a cargo mission.</summary>
    public const int CargoRate = 15;

    /// <summary>Rupees per metre of a passenger mission.</summary>
    public const int PassengerRate = 20;

    /// <summary>The straight-line distance in whole metres, halves to even.</summary>
    public static int RoundedDistance(Vector3 a, Vector3 b) =>
        (int)Math.Round(Vector3.Distance(a, b), MidpointRounding.ToEven);

    /// <summary>A uniform index in 0..n−1 that differs from <paramref name="not"/> (n ≥ 2 when it lies inside).</summary>
    public static int DrawIndex(EngineRandom random, int n, int not)
    {
        int i;
        do i = random.Range(0, n); while (i == not);
        return i;
    }

    /// <summary>Adds to the saved balance ("money") and returns the new value.</summary>
    public static float AddMoney(Engine engine, float amount)
    {
        var store = engine.GetService<SaveStore>();
        if (store == null) return 0;
        float money = store.LoadFloat(SaveKeys.Money) + amount;
        store.Save(SaveKeys.Money, money);
        return money;
    }

    /// <summary>The saved balance.</summary>
    public static float Money(Engine engine) => engine.GetService<SaveStore>()?.LoadFloat(SaveKeys.Money) ?? 0;

    /// <summary>
    /// What a delivery does for either kind of mission: arms the advert that doubles the reward
    /// (<paramref name="doubling"/> names it), writes the completion text, pays <paramref name="reward"/>
    /// and shows it, plays the completion sound and takes down <paramref name="destination"/> and its map marker.
    /// </summary>
    public static void PayDelivery(Engine engine, int reward, string doubling, Ads.ADSCRIPT? ad, TextLabel? endText,
        Level.levelmanager? manager, TogglePanel? complete, AudioSource? sound, SceneObject destination)
    {
        if (ad != null)
        {
            ad.Reward = doubling;
            ad.showads = true;
        }
        if (endText != null)
            endText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "You earned Rs.{0}", reward);
        AddMoney(engine, reward);
        manager?.updatemoney();
        complete?.TurnOn();
        sound?.Play();
        destination.SetActive(false);
        manager?.map?.Destinationmision(false, destination.Position);
    }

    /// <summary>
    /// The offer at a pickup point: stops the truck, writes <paramref name="text"/> with the reward in
    /// place of {0}, opens the mission window and shows the start button of a cargo mission
    /// (<paramref name="cargo"/>) or of a passenger mission, hiding the other.
    /// </summary>
    public static void Offer(Collider truck, string text, int reward, TextLabel? description, TogglePanel? window,
        bool cargo, SceneObject? cargoButton, SceneObject? passengerButton)
    {
        StopTruck(truck);
        if (description != null)
            description.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, reward);
        window?.TurnOn();
        cargoButton?.SetActive(cargo);
        passengerButton?.SetActive(!cargo);
    }

    /// <summary>Stops the truck whose collider entered a point: no velocity, throttle released.</summary>
    public static void StopTruck(Collider other)
    {
        if (other.GetComponentInParent<RigidBody>() is { } rb) rb.Velocity = Vector3.Zero;
        other.GetComponentInParent<Driving.carmotorscript>()?.accelerator(false);
    }
}
