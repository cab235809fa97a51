using System.Numerics;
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
        var offer = Ui.CreateTogglePanel(canvasRoot, "MissionOffer", new Vector2(900, 440));
        offer.RectTransform.AnchoredPosition = new Vector2(0, 40);
        Title(offer.Transform, "New mission", Ui.AccentColor);
        var offerText = Body(offer.Transform);
        var cargo = Ui.CreateButton(offer.Transform, "CargoStart", "Start cargo mission", 34);
        cargo.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(440, 96));
        cargo.Color = new Color(0.55f, 0.33f, 0.06f, 0.96f);
        var pass = Ui.CreateButton(offer.Transform, "PassengerStart", "Start passenger mission", 34);
        pass.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(440, 96));
        pass.Color = new Color(0.1f, 0.32f, 0.6f, 0.96f);
        pass.SceneObject.SetActive(false);

        var done = Ui.CreateTogglePanel(canvasRoot, "MissionComplete", new Vector2(860, 420));
        done.RectTransform.AnchoredPosition = new Vector2(0, 40);
        Title(done.Transform, "Mission complete", MissionPoint.DestinationColor);
        var doneText = Body(done.Transform);
        var advert = Ui.CreateButton(done.Transform, "WatchAdvert", "Watch ad: double reward", 30);
        advert.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-150, 40), new Vector2(420, 96));
        advert.Color = new Color(0.12f, 0.45f, 0.2f, 0.96f);
        var ok = Ui.CreateButton(done.Transform, "Ok", "OK", 34);
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(240, 40), new Vector2(220, 96));
        ok.OnClick.AddListener(done.TurnOff);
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
    }

    /// <summary>A hidden notification strip near the top of the screen, closed by its × or by the areas that opened it.</summary>
    public static NotificationPanel CreateNotification(Transform canvasRoot)
    {
        var panel = Ui.CreateTogglePanel(canvasRoot, "Notification", new Vector2(1100, 130));
        panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1100, 130));
        var text = Ui.CreateText(panel.Transform, "Text", "", 34, TextAlignment.MiddleCenter);
        text.RectTransform.Stretch(0);
        text.RectTransform.SetOffsets(new Vector2(30, 10), new Vector2(-90, -10));
        return new NotificationPanel(panel, text);
    }

    private static void Title(Transform panel, string text, Color color)
    {
        var t = Ui.CreateText(panel, "Title", text, 48, TextAlignment.MiddleCenter, bold: true);
        t.Color = color;
        t.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(700, 70));
    }

    private static TextLabel Body(Transform panel)
    {
        var t = Ui.CreateText(panel, "Message", "", 36, TextAlignment.MiddleCenter);
        t.RectTransform.AnchorMin = new Vector2(0, 0);
        t.RectTransform.AnchorMax = new Vector2(1, 1);
        t.RectTransform.SetOffsets(new Vector2(50, 150), new Vector2(-50, -110));
        return t;
    }
}
