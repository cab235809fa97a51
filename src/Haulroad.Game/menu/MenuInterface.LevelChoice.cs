/*
 * Builds the window where the player picks the valley or a country made from a seed, and the
 * button that opens it. The method only lays out and wires: choices go to a levelchoice component
 * on the menu's own object, which is handed the window, seed field, status line, map picture and
 * button caption. Both _menu and _root must be set before it runs.
 */
using Haulroad.Game.Ads;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Scenes;

namespace Haulroad.Game.Menu;

internal sealed partial class MenuInterface
{
    /// <summary>The level button above the shop windows and the window where the level is chosen.</summary>
    private void BuildLevelChoice()
    {
        var choice = _menu.SceneObject.AddComponent<levelchoice>();
        var window = Ui.Window(_root, new(UiAnchor.Center, 0, -20, 980, 660), "levelchoice");
        choice.window = window;
        var t = window.Transform;
        Ui.Text(t, new(UiAnchor.Top, 0, -30, 900, 60), "CHOOSE THE LEVEL", UiTheme.ChoiceTitle);

        Ui.Button(t, new(UiAnchor.TopLeft, 40, -120, 520, 84), "THE VALLEY", choice.choosevalley, 30);
        Ui.Text(t, new(UiAnchor.TopLeft, 40, -224, 520, 100),
            "Or a country of its own, made from a seed: a number or a few words. Share the seed, share the country.", UiTheme.Hint);
        var field = Ui.CreateInputField(t, "Seed", "Type or paste a seed");
        field.RectTransform.Place(new(UiAnchor.TopLeft, 40, -340, 380, 72));
        field.CharacterLimit = LevelSeed.MaxLength;
        field.FontSize = 30;
        // Enter runs the same handler as SHOW MAP; the submitted text is dropped here.
        field.OnSubmit.AddListener(_ => choice.showmap());
        choice.seedfield = field;
        Ui.Button(t, new(UiAnchor.TopLeft, 440, -340, 120, 72), "NEW", choice.newseed, 28);
        Ui.Button(t, new(UiAnchor.TopLeft, 40, -432, 250, 80), "SHOW MAP", choice.showmap, 28);
        var drive = Ui.Button(t, new(UiAnchor.TopLeft, 310, -432, 250, 80), "CHOOSE", choice.choosecountry, 30, UiTheme.AccentFace);
        if (Ui.ButtonCaption(drive) is { } dc) dc.Color = UiTheme.OnAccent;
        choice.status = Ui.Text(t, new(UiAnchor.TopLeft, 40, -530, 520, 90), "", UiTheme.Remark);

        // The extra 24 leaves a 12-unit rim around the centred picture. The left column ends at
        // 560 and the frame at 980 - 40 = 940, so a PictureSize over 356 would overlap the column.
        var frameSize = levelchoice.PictureSize + 24;
        var frame = Ui.Image(t, new(UiAnchor.TopRight, -40, -120, frameSize, frameSize), "mapframe", UiTheme.Frame, SpriteShape.RoundedRect);
        var picture = Ui.Image(frame.Transform, new(UiAnchor.Center, 0, 0, levelchoice.PictureSize, levelchoice.PictureSize), "map", Color.White);
        picture.CornerRadius = 0;
        picture.PointerTarget = false;
        choice.mappicture = picture;

        // Measured up from the screen's bottom: 40 + 250 + 14 = 304 units, plus the banner's
        // height and margin, so the button rises with a taller banner.
        float above = 40 + AdSetup.BannerStrip(Ui.ReferenceSize).Height + AdSetup.BannerMargin + 250 + 14;
        var open = Ui.Button(_root, new(UiAnchor.BottomRight, -40, above, 640, 70), "LEVEL: VALLEY", window.TurnOn, 28);
        choice.caption = Ui.ButtonCaption(open);
        // Esc closes it like its ×; Enter in the seed field shows the map.
        Dialogs.AnswerKeys(window);
    }
}
