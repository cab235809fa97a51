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
        root.Place(UiAnchor.BottomRight, new Vector2(-30, 30), Size);

        var upload = Button(root, "CloudUpload", "Cloud save", 0, cloud.savegame);
        var restore = Button(root, "CloudRestore", "Restore", 1, cloud.loadsaved);
        var signOut = Button(root, "CloudSignOut", "Sign out", 2, cloud.SignoutGameServices);

        var label = Ui.Text(root.Transform, new(UiAnchor.BottomRight, 0, 0, Size.X, 44), userscript.LastSavedPrefix, UiTheme.LastSaved, "LastSaved");
        label.Wrap = false;
        cloud.lastsave = label;

        if (notice == null)
        {
            var noticeBox = new UiBox(UiAnchor.Top, 0, -24, 820, 84);
            notice = Ui.CreatePulseNotice(parent, "CloudNotice", noticeBox.Size);
            notice.RectTransform.Place(noticeBox);
        }
        cloud.notification = notice;
        cloud.notificationtext = notice.Label;
        return new CloudSaveControls(root, upload, restore, signOut, label, notice);
    }

    private static Button Button(RectTransform root, string name, string caption, int row, Action click)
    {
        // Rows from the top: 3 buttons of 90 with 16 between, above the label.
        return Ui.Button(root.Transform, new(UiAnchor.TopRight, 0, -row * 106, 300, 90), caption, click, 32, name: name);
    }
}
