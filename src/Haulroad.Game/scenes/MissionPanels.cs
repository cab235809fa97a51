using Haulroad.Game.Ads;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Builders of the mission windows and the notification strip, at the 1920 × 1080 reference.</summary>
public static class MissionPanels
{
    /// <summary>
    /// The offer window (message and the two start buttons at one place; each offer shows its own) and
    /// the completion window (message, a watch-advert button to double the payment, and OK). Both start
    /// hidden in the middle of <paramref name="canvasRoot"/>.
    /// </summary>
    public static MissionInterface Create(Transform canvasRoot)
    {
        var offer = Ui.Window(canvasRoot, new(UiAnchor.Center, 0, 40, 900, 440), "MissionOffer");
        Ui.Text(offer.Transform, new(UiAnchor.Top, 0, -28, 700, 70), "New mission", UiTheme.MissionTitle, "Title");
        var offerText = Body(offer.Transform);
        var cargo = Ui.Button(offer.Transform, new(UiAnchor.Bottom, 0, 40, 440, 96), "Start cargo mission", null, 34, UiTheme.CargoFace, "CargoStart");
        var pass = Ui.Button(offer.Transform, new(UiAnchor.Bottom, 0, 40, 440, 96), "Start passenger mission", null, 34, UiTheme.PassengerFace, "PassengerStart");
        pass.SceneObject.SetActive(false);

        var done = Ui.Window(canvasRoot, new(UiAnchor.Center, 0, 40, 860, 420), "MissionComplete");
        Ui.Text(done.Transform, new(UiAnchor.Top, 0, -28, 700, 70), "Mission complete", UiTheme.MissionTitle with { Color = MissionPoint.DestinationColor }, "Title");
        var doneText = Body(done.Transform);
        var advert = Ui.Button(done.Transform, new(UiAnchor.Bottom, -150, 40, 420, 96), "Watch ad: double reward", null, 30, UiTheme.Bonus, "WatchAdvert");
        var ok = Ui.Button(done.Transform, new(UiAnchor.Bottom, 240, 40, 220, 96), "OK", done.TurnOff, 34, name: "Ok");
        return new MissionInterface(offer, offerText, cargo, pass, done, doneText, advert, ok);
    }

    /// <summary>
    /// Gives both missions the shared windows, binds the start buttons, and the advert button to
    /// <paramref name="ad"/>'s <c>showad</c> (it plays the armed double-money offer).
    /// </summary>
    public static void Wire(MissionInterface ui, cargoscript cargo, missionpas passengers, ADSCRIPT? ad)
    {
        cargo.missionoption = passengers.missionoption = ui.Offer;
        cargo.missiondiscription = passengers.missiondiscription = ui.OfferText;
        cargo.missioncomplete = passengers.missioncomplete = ui.Complete;
        cargo.missionendtext = passengers.missionendtext = ui.CompleteText;
        cargo.cargbutton = passengers.cargbutton = ui.CargoStart.SceneObject;
        cargo.passbutton = passengers.passbutton = ui.PassengerStart.SceneObject;
        cargo.passmission = passengers;
        passengers.cargomission = cargo;
        cargo.ad = passengers.ad = ad;
        ui.CargoStart.OnClick.AddListener(cargo.Startmission);
        ui.PassengerStart.OnClick.AddListener(passengers.Startmission);
        if (ad != null) ui.CompleteAdvert.OnClick.AddListener(ad.showad);
        // Enter starts the offered mission (the start button its offer shows) or closes the completion.
        Dialogs.OverDriving(ui.Offer, null, () => ui.CargoStart.SceneObject.ActiveInHierarchy ? ui.CargoStart
            : ui.PassengerStart.SceneObject.ActiveInHierarchy ? ui.PassengerStart : null);
        Dialogs.OverDriving(ui.Complete, ui.CompleteOk);
    }

    /// <summary>A hidden notification strip near the top of the screen, closed by its × or by the areas that opened it.</summary>
    public static NotificationPanel CreateNotification(Transform canvasRoot)
    {
        var panel = Ui.Window(canvasRoot, new(UiAnchor.Top, 0, -30, 1100, 130), "Notification");
        var text = Ui.Fill(panel.Transform, "", UiTheme.Notice, "Text", left: 30, right: 90, top: 10, bottom: 10);
        return new NotificationPanel(panel, text);
    }

    /// <summary>A mission window's message, between its title and its buttons.</summary>
    private static TextLabel Body(Transform panel) =>
        Ui.Fill(panel, "", UiTheme.Offer, "Message", left: 50, right: 50, top: 110, bottom: 150);
}
