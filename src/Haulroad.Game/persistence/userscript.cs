using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>
/// Game-services sign-in and the cloud copy of the player's progress: owned trucks and trailers, their
/// paint and the balance, uploaded as the document saves/<i>player id</i> after purchases, by button and
/// when the last upload is more than 72 hours old, and merged back into the local keys by button. Lives
/// on the main-menu object beside <see cref="mainmenuescr"/>, whose catalogues it walks. The local keys
/// stay the primary store: nothing here removes one, and a failed operation leaves them as they were.
/// </summary>
public sealed class userscript : Component
{
    /// <summary>Collection of the cloud documents.</summary>
    public const string Collection = "saves";

    /// <summary>Text of the "Last saved on." label before the time.</summary>
    public const string LastSavedPrefix = "Last saved on.";

    /// <summary>Shown when an upload did not complete (server down, refused, too slow, or another player's document).</summary>
    public const string UploadFailedMessage = "Cloud save failed";

    /// <summary>Seconds the failed-upload notice stays up.</summary>
    public const float UploadFailedSeconds = 2;

    /// <summary>Shown when an upload gave up and the store is being asked whether it landed.</summary>
    public const string UploadNotKnownMessage = "Cloud save not confirmed yet, checking...";

    /// <summary>Shown when an upload gave up and the store could not be asked in time whether it landed.</summary>
    public const string UploadUnconfirmedMessage = "Cloud save could not be confirmed; it may or may not be kept";

    /// <summary>Shown when a restore could not read the cloud (server down, too slow, a damaged document).</summary>
    public const string RestoreFailedMessage = "Cloud restore failed";

    /// <summary>Hours after the last upload at which a sign-in uploads on its own.</summary>
    public const double AutoUploadHours = 72;

    public PulseNotice? notification;
    public TextLabel? notificationtext;
    public TextLabel? lastsave;
    public bool saveworking;

    private SaveStore Store => Engine.RequireService<SaveStore>();

    private GameServices? Services => Engine.GetService<GameServices>();

    private CloudStore? Cloud => Engine.GetService<CloudStore>();

    private mainmenuescr? Menu => GetComponent<mainmenuescr>();

    public override void Start()
    {
        var services = Services;
        if (services != null)
        {
            services.Configure(enableSavedGames: true);
            services.EnableDebugLog(true);
            services.Activate();
        }
        // Each return to the menu signs in again, but a window the player cancelled stays closed for the run.
        SignInGameServices(askAfterCancel: false);
        var store = Store;
        if (lastsave != null) lastsave.Text = LastSavedPrefix + CloudText.DateTimeText(store.LoadDateTime(SaveKeys.LastSave));
        if (!store.Exists(SaveKeys.LastSave)) store.Save(SaveKeys.LastSave, Time.Now);
    }

    /// <summary>Starts a sign-in, which may show the sign-in prompt; <see cref="checkforsave"/> runs when it ends, whatever the outcome.</summary>
    public void SignInGameServices(bool askAfterCancel = true)
    {
        var services = Services;
        if (services == null)
        {
            checkforsave();
            return;
        }
        services.Authenticate(_ =>
        {
            if (!IsDestroyed) checkforsave();
        }, askAfterCancel);
    }

    /// <summary>Asks whether the local player is signed in; sets <see cref="saveworking"/> and uploads when the last upload is over 72 hours old.</summary>
    public void checkforsave()
    {
        var services = Services;
        if (services == null)
        {
            AfterLocalSignIn(false, false);
            return;
        }
        services.AuthenticateLocalPlayer(ok =>
        {
            if (!IsDestroyed) AfterLocalSignIn(ok, services.IsAuthenticated);
        });
    }

    private void AfterLocalSignIn(bool success, bool authenticated)
    {
        if (success)
        {
            if ((Store.LoadDateTime(SaveKeys.LastSave) - Time.Now).TotalHours < -AutoUploadHours)
            {
                saveworking = true;
                savegame();
            }
        }
        else
        {
            shownotification("Login failed. Cloud save is disabled", 1);
            saveworking = false;
        }
        saveworking = authenticated;
    }

    /// <summary>Uploads the progress, replacing the player's cloud document.</summary>
    public void savegame()
    {
        var services = Services;
        var cloud = Cloud;
        var owner = services?.Credential;
        // A sign-out leaves saveworking as it was until the next sign-in ends; without a signed-in
        // player there is no document to write, which is the same as not being signed in.
        if (!saveworking || cloud == null || owner == null)
        {
            shownotification("Please login using play games !", 1);
            return;
        }
        cloud.SetAnalyticsCollectionEnabled(true, owner);
        shownotification("Please wait, Cloud save in progress...", 3);
        var document = BuildDocument();
        var store = Store;
        cloud.Write(Collection, owner, document, result =>
        {
            if (!result.Success)
            {
                if (result.Failure == CloudFailure.NotSignedIn) services!.ForgetSignIn();
                if (!IsDestroyed) shownotification(result.Failure == CloudFailure.NotKnown ? UploadUnconfirmedMessage : UploadFailedMessage, UploadFailedSeconds);
                return;
            }
            var now = Engine.Time.Now;
            if (!IsDestroyed) shownotification("CLoud save sucessfull", 1);
            store.Save(SaveKeys.LastSave, now);
            if (!IsDestroyed && lastsave != null) lastsave.Text = LastSavedPrefix + CloudText.DateTimeText(now);
        }, () =>
        {
            if (!IsDestroyed) shownotification(UploadNotKnownMessage, 3);
        });
    }

    /// <summary>The progress as the cloud document: trucks in catalogue order, then trailers by index, then the balance.</summary>
    public CloudDocument BuildDocument()
    {
        var store = Store;
        var doc = new CloudDocument();
        var menu = Menu;
        foreach (var name in TruckNames(menu))
        {
            if (store.Exists(name)) doc[name] = "true";
            if (store.Exists(SaveKeys.Color(name)))
            {
                doc[SaveKeys.Color(name)] = CloudText.Colour(store.LoadColor(SaveKeys.Color(name)));
                doc[SaveKeys.Smoothness(name)] = CloudText.Float(store.LoadFloat(SaveKeys.Smoothness(name)));
            }
            if (store.Exists(SaveKeys.WheelColor(name)))
            {
                doc[SaveKeys.WheelColor(name)] = CloudText.Colour(store.LoadColor(SaveKeys.WheelColor(name)));
                doc[SaveKeys.WheelSmoothness(name)] = CloudText.Float(store.LoadFloat(SaveKeys.WheelSmoothness(name)));
            }
        }
        int trailers = menu?.trailers.Length ?? 0;
        for (int n = 0; n < trailers; n++)
        {
            var key = SaveKeys.Trailer(n);
            if (store.Exists(key)) doc[key] = "true";
        }
        doc[SaveKeys.Money] = CloudText.Float(store.LoadFloat(SaveKeys.Money));
        return doc;
    }

    /// <summary>Merges the player's cloud document into the local keys: adds ownership and paint, overwrites the balance.</summary>
    public void loadsaved()
    {
        var cloud = Cloud;
        var services = Services;
        var player = services?.Credential;
        if (!saveworking || cloud == null || player == null)
        {
            shownotification("Sign in required !", 1);
            SignInGameServices();
            return;
        }
        shownotification("please wait...", 5);
        cloud.Read(Collection, player, result =>
        {
            // One that ends after the menu closed changes nothing.
            if (IsDestroyed) return;
            if (!result.Success)
            {
                if (result.Failure == CloudFailure.NotSignedIn) services!.ForgetSignIn();
                shownotification(RestoreFailedMessage, UploadFailedSeconds);
                return;
            }
            if (!result.Exists)
            {
                shownotification("No saved game found on cloud", 1);
                return;
            }
            Restore(result.Document!);
        });
    }

    private void Restore(CloudDocument doc)
    {
        var store = Store;
        var menu = Menu;
        // What a restore writes lands on the disk as one group: a crash never leaves half of it.
        bool complete = false;
        store.Together(() => complete = RestoreKeys(doc, store, menu));
        if (!complete) return;
        if (menu != null)
        {
            menu.moneyupdate(0, false);
            menu.setcolor();
            menu.windowsset("car");
        }
        shownotification("Progress restored from cloud", 1);
    }

    /// <summary>Writes the document's keys; false when it ended early at a value that cannot be read.</summary>
    private static bool RestoreKeys(CloudDocument doc, SaveStore store, mainmenuescr? menu)
    {
        foreach (var name in TruckNames(menu))
        {
            if (doc.TryGetValue(name, out var owned))
            {
                if (!bool.TryParse(owned, out bool isOwned)) return false;
                // Ownership is the key's presence: "false" must not make a truck owned, and a truck
                // owned here is never taken away.
                if (isOwned) store.Save(name, true);
            }
            if (!RestorePaint(doc, store, SaveKeys.Color(name), SaveKeys.Smoothness(name))) return false;
            if (!RestorePaint(doc, store, SaveKeys.WheelColor(name), SaveKeys.WheelSmoothness(name))) return false;
        }
        int trailers = menu?.trailers.Length ?? 0;
        for (int n = 0; n < trailers; n++)
        {
            var key = SaveKeys.Trailer(n);
            if (doc.ContainsKey(key)) store.Save(key, true);
        }
        if (!doc.TryGetValue(SaveKeys.Money, out var moneyText) || !CloudText.TryParseFloat(moneyText, out float money)) return false;
        store.Save(SaveKeys.Money, money);
        return true;
    }

    /// <summary>
    /// Restores one paint (colour and smoothness) when the document has its colour; false when the
    /// smoothness beside it is missing or not a number, which ends the restore. The pair is written
    /// together or not at all.
    /// </summary>
    private static bool RestorePaint(CloudDocument doc, SaveStore store, string colourKey, string smoothnessKey)
    {
        if (!doc.TryGetValue(colourKey, out var colourText)) return true;
        if (!doc.TryGetValue(smoothnessKey, out var smoothText) || !CloudText.TryParseFloat(smoothText, out float smooth)) return false;
        store.Save(colourKey, CloudText.ParseColour(colourText));
        store.Save(smoothnessKey, smooth);
        return true;
    }

    /// <summary>Signs out, says so, and signs in again (the prompt shows once more).</summary>
    public void SignoutGameServices()
    {
        Services?.SignOut();
        shownotification("Sign Out", 2);
        SignInGameServices();
    }

    /// <summary>Pulses the notice for <paramref name="dur"/> seconds with <paramref name="message"/>.</summary>
    public void shownotification(string message, float dur)
    {
        if (notification != null)
        {
            notification.PulseInterval = dur;
            notification.Pulse();
        }
        if (notificationtext != null) notificationtext.Text = message;
    }

    private static IEnumerable<string> TruckNames(mainmenuescr? menu)
    {
        if (menu == null) yield break;
        foreach (var t in menu.cars)
        {
            var data = t?.GetComponent<cardata>();
            if (data != null && data.carname.Length > 0) yield return data.carname;
        }
    }
}
