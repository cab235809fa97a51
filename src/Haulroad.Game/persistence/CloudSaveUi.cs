using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>Builds the main menu's cloud buttons and the "Last saved on." label for a <see cref="userscript"/>.</summary>
public static class CloudSaveUi
{
    /// <summary>Size of the block of controls, reference pixels.</summary>
    public static readonly Vector2 Size = new(420, 380);

    /// <summary>
    /// Makes a column of the upload, restore and sign-out buttons above the "Last saved on." label under
    /// <paramref name="parent"/> (placed at its lower-right corner; move <see cref="CloudSaveControls.Root"/>
    /// to place it elsewhere), binds the buttons to <paramref name="cloud"/> and gives it the label. Its
    /// notices go to <paramref name="notice"/> (with the notice's own label) when given, else to a notice
    /// strip of its own at the top of the parent. Call it while building the scene, before
    /// <paramref name="cloud"/> starts, so the label gets the time of the last upload.
    /// </summary>
    public static CloudSaveControls Build(Transform parent, userscript cloud, PulseNotice? notice = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(cloud);
        var root = Ui.CreateElement(parent, "CloudSave");
        root.Place(new Vector2(1, 0), new Vector2(-30, 30), Size);

        var upload = Button(root, "CloudUpload", "Cloud save", 0, cloud.savegame);
        var restore = Button(root, "CloudRestore", "Restore", 1, cloud.loadsaved);
        var signOut = Button(root, "CloudSignOut", "Sign out", 2, cloud.SignoutGameServices);

        var label = Ui.CreateText(root.Transform, "LastSaved", userscript.LastSavedPrefix, 24, TextAlignment.MiddleRight);
        label.RectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(Size.X, 44));
        label.Wrap = false;
        cloud.lastsave = label;

        if (notice == null)
        {
            notice = Ui.CreatePulseNotice(parent, "CloudNotice", new Vector2(820, 84));
            notice.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(820, 84));
        }
        cloud.notification = notice;
        cloud.notificationtext = notice.Label;
        return new CloudSaveControls(root, upload, restore, signOut, label, notice);
    }

    private static Button Button(RectTransform root, string name, string caption, int row, Action click)
    {
        var b = Ui.CreateButton(root.Transform, name, caption, 32);
        // Rows from the top: 3 buttons of 90 with 16 between, above the label.
        b.RectTransform.Place(new Vector2(1, 1), new Vector2(0, -row * 106), new Vector2(300, 90));
        b.OnClick.AddListener(click);
        return b;
    }
}
