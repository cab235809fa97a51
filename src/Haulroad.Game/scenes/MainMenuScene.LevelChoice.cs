/*
 * Builds the main menu's level picker: a toggle window with a seed field, action buttons and a map
 * picture, plus the button on the menu root that opens it. The controls hold no logic; their
 * clicks go to handlers on one `levelchoice` component, added to the menu's own scene object. In
 * return that component receives the window, field, status text, picture and caption it works
 * with, so a control replaced here must be assigned to it again.
 */
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Menu;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

public static partial class MainMenuScene
{
    private sealed partial class MenuInterface
    {
        /// <summary>The level button above the shop windows and the window where the level is chosen.</summary>
        private void BuildLevelChoice()
        {
            var choice = _menu.SceneObject.AddComponent<levelchoice>();
            var window = Ui.CreateTogglePanel(_root, "levelchoice", new Vector2(980, 660));
            window.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(980, 660));
            choice.window = window;
            var t = window.Transform;
            Text(t, "CHOOSE THE LEVEL", 40, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 60), TextAlignment.MiddleCenter, true).Color = Accent;

            // The left column spans x 40 to 560, and its paired controls share that width: 40 +
            // 380 + a gap of 20 + 120 = 560.
            Button(t, "THE VALLEY", new Vector2(0, 1), new Vector2(40, -120), new Vector2(520, 84), choice.choosevalley, 30);
            Text(t, "Or a country of its own, made from a seed: a number or a few words. Share the seed, share the country.",
                26, new Vector2(0, 1), new Vector2(40, -224), new Vector2(520, 100), TextAlignment.UpperLeft).Color = Subtle;
            var field = Ui.CreateInputField(t, "Seed", "Type or paste a seed");
            field.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -340), new Vector2(380, 72));
            field.CharacterLimit = LevelSeed.MaxLength;
            field.FontSize = 30;
            // Submitting the field runs the same handler as SHOW MAP; the submitted text is
            // dropped because `showmap` takes no argument.
            field.OnSubmit.AddListener(_ => choice.showmap());
            choice.seedfield = field;
            Button(t, "NEW", new Vector2(0, 1), new Vector2(440, -340), new Vector2(120, 72), choice.newseed, 28);
            Button(t, "SHOW MAP", new Vector2(0, 1), new Vector2(40, -432), new Vector2(250, 80), choice.showmap, 28);
            var drive = Button(t, "CHOOSE", new Vector2(0, 1), new Vector2(310, -432), new Vector2(250, 80), choice.choosecountry, 30);
            drive.Color = Accent.WithAlpha(0.98f);
            if (Ui.ButtonCaption(drive) is { } dc) dc.Color = new Color(0.1f, 0.08f, 0.02f);
            choice.status = Text(t, "", 24, new Vector2(0, 1), new Vector2(40, -530), new Vector2(520, 90), TextAlignment.UpperLeft);

            var frame = Ui.CreateImage(t, "mapframe", new Color(0.05f, 0.05f, 0.06f, 0.9f), SpriteShape.RoundedRect);
            // The frame is 24 larger than the centred picture, leaving a border of 12 on each
            // side.
            frame.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -120), new Vector2(levelchoice.PictureSize + 24, levelchoice.PictureSize + 24));
            var picture = Ui.CreateImage(frame.Transform, "map", Color.White);
            picture.CornerRadius = 0;
            picture.PointerTarget = false;
            picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(levelchoice.PictureSize, levelchoice.PictureSize));
            choice.mappicture = picture;

            // The height is summed from the banner strip at the 1920 × 1080 layout size, so the
            // button moves up with a taller banner.
            var pos = new Vector2(-40, 40 + AdSetup.BannerStrip(new Vector2(1920, 1080)).Height + AdSetup.BannerMargin + 250 + 14);
            var open = Button(_root, "LEVEL: VALLEY", new Vector2(1, 0), pos, new Vector2(640, 70), window.TurnOn, 28);
            choice.caption = Ui.ButtonCaption(open);
        }
    }
}
