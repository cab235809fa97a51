namespace Haulroad.Platform.UI;

/// <summary>
/// The interface's one look: the colour roles every window, bar and button is painted in, and the text
/// styles every label is set in (sizes in reference pixels of the 1920 × 1080 canvas). Layouts name a
/// role or a style; none carries a colour or a font size of its own.
/// </summary>
public static class UiTheme
{
    // ---- Colour roles ----

    /// <summary>Panels that let the scene show through a little.</summary>
    public static readonly Color Panel = new(0.09f, 0.1f, 0.12f, 0.94f);

    /// <summary>Windows and dialogs: opaque, so the readings behind them do not show through.</summary>
    public static readonly Color Dialog = Panel.WithAlpha(1);

    /// <summary>The driving readings' backings: lighter, so the road shows through.</summary>
    public static readonly Color HudPanel = new(0.08f, 0.09f, 0.11f, 0.78f);

    public static readonly Color Text = new(0.95f, 0.95f, 0.95f, 1f);

    /// <summary>Secondary text: units, tips, the currency sign beside a figure.</summary>
    public static readonly Color Subtle = new(0.75f, 0.77f, 0.8f);

    public static readonly Color Accent = new(0.98f, 0.72f, 0.16f, 1f);

    /// <summary>Dark text and signs on an accent-coloured face.</summary>
    public static readonly Color OnAccent = new(0.1f, 0.08f, 0.02f);

    /// <summary>Dark digits on a light face.</summary>
    public static readonly Color OnLight = new(0.08f, 0.08f, 0.1f);

    /// <summary>Owned things and buying.</summary>
    public static readonly Color Good = new(0.3f, 0.75f, 0.35f);

    /// <summary>Buy buttons.</summary>
    public static readonly Color Buy = Good.WithAlpha(0.95f);

    /// <summary>The one button a window leads to (drive off, collect), in the accent with dark text.</summary>
    public static readonly Color AccentFace = Accent.WithAlpha(0.98f);

    /// <summary>Buttons that go ahead: pay, resume, drive off.</summary>
    public static readonly Color Go = new(0.16f, 0.55f, 0.25f, 0.92f);

    /// <summary>Buttons that earn money by watching an advert, in the garage.</summary>
    public static readonly Color Reward = new(0.18f, 0.42f, 0.22f, 0.95f);

    /// <summary>Buttons that watch an advert, in the level.</summary>
    public static readonly Color Advert = new(0.2f, 0.3f, 0.6f, 0.92f);

    /// <summary>Buttons that end something: quitting the game.</summary>
    public static readonly Color Danger = new(0.45f, 0.14f, 0.12f, 0.92f);

    /// <summary>A tab that is not chosen.</summary>
    public static readonly Color TabIdle = new(0.16f, 0.18f, 0.22f, 0.92f);

    /// <summary>The chosen tab.</summary>
    public static readonly Color TabChosen = Accent.WithAlpha(0.35f);

    /// <summary>The top bar, from its top edge to its faded lower edge.</summary>
    public static readonly Color Bar = new(0.05f, 0.055f, 0.065f, 0.92f);

    public static readonly Color BarFade = new(0.05f, 0.055f, 0.065f, 0.55f);

    /// <summary>A pill inside a bar (the balance).</summary>
    public static readonly Color Inset = new(0.12f, 0.13f, 0.16f, 0.95f);

    /// <summary>The full-screen loading backdrop, from its top to its darker bottom.</summary>
    public static readonly Color Backdrop = new(0.07f, 0.075f, 0.09f, 1f);

    public static readonly Color BackdropFade = new(0.02f, 0.02f, 0.03f, 1f);

    /// <summary>The dark frame around a picture.</summary>
    public static readonly Color Frame = new(0.05f, 0.05f, 0.06f, 0.9f);

    /// <summary>Thin separators and unlit marks.</summary>
    public static readonly Color Divider = new(1, 1, 1, 0.12f);

    public static readonly Color Unlit = new(1, 1, 1, 0.14f);

    /// <summary>The instrument cluster's backings and the test bench's bars.</summary>
    public static readonly Color Instrument = new(0.05f, 0.06f, 0.07f, 0.85f);

    /// <summary>A plain control face (an aid's button).</summary>
    public static readonly Color Control = new(0.16f, 0.18f, 0.22f);

    /// <summary>The empty track behind a bar reading.</summary>
    public static readonly Color Track = new(1, 1, 1, 0.08f);

    /// <summary>A darkening laid over a control that is switched off.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.45f);

    /// <summary>A warning lamp that is lit, and the alarm lamp.</summary>
    public static readonly Color Lamp = new(0.95f, 0.6f, 0.1f);

    public static readonly Color Alarm = new(0.9f, 0.2f, 0.15f);

    /// <summary>A dial: its face, its minor marks, its red zone and red marks, needle and hub.</summary>
    public static readonly Color DialFace = new(0.16f, 0.17f, 0.19f);

    public static readonly Color MinorMark = new(0.8f, 0.8f, 0.8f);

    public static readonly Color RedZone = new(0.85f, 0.12f, 0.1f);

    public static readonly Color RedMark = new(1f, 0.25f, 0.2f);

    public static readonly Color Needle = new(1f, 0.35f, 0.1f);

    public static readonly Color Hub = new(0.1f, 0.1f, 0.1f);

    /// <summary>What lies behind a modal window, darkened.</summary>
    public static readonly Color Dim = new(0, 0, 0, 0.55f);

    /// <summary>The button that confirms ending something (YES, QUIT).</summary>
    public static readonly Color DangerConfirm = new(0.62f, 0.16f, 0.12f, 0.95f);

    /// <summary>The button that signs in to game services.</summary>
    public static readonly Color SignIn = new(0.14f, 0.45f, 0.22f, 0.95f);

    /// <summary>The start buttons of a cargo and of a passenger mission.</summary>
    public static readonly Color CargoFace = new(0.55f, 0.33f, 0.06f, 0.96f);

    public static readonly Color PassengerFace = new(0.1f, 0.32f, 0.6f, 0.96f);

    /// <summary>The button that doubles a mission's payment by watching an advert.</summary>
    public static readonly Color Bonus = new(0.12f, 0.45f, 0.2f, 0.96f);

    /// <summary>Every other row of a table.</summary>
    public static readonly Color Stripe = new(1, 1, 1, 0.05f);

    /// <summary>A status line while something is asked, and one that says what went wrong.</summary>
    public static readonly Color Pending = new(0.85f, 0.88f, 0.92f, 1);

    public static readonly Color Error = new(1f, 0.45f, 0.4f, 1);

    /// <summary>The map's markers: the truck, the trailer (its rim and fill), a fuel station's sign and pump.</summary>
    public static readonly Color MapTruck = new(1f, 0.2f, 0.15f);

    public static readonly Color MapTrailerRim = new(0.95f, 0.95f, 0.95f);

    public static readonly Color MapTrailer = new(0.45f, 0.3f, 0.85f);

    public static readonly Color MapFuel = new(1f, 0.8f, 0.2f);

    public static readonly Color MapPump = new(0.1f, 0.1f, 0.12f);

    // ---- Text styles ----

    /// <summary>The game's name in the top bar.</summary>
    public static readonly UiTextStyle Brand = new(46, Accent, Bold: true);

    /// <summary>The game's name on the loading screen.</summary>
    public static readonly UiTextStyle Splash = new(96, Accent, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle SplashLine = new(36, Text, TextAlignment.MiddleCenter);

    public static readonly UiTextStyle Tip = new(28, Subtle, TextAlignment.MiddleCenter);

    /// <summary>A window's title in its upper-left corner.</summary>
    public static readonly UiTextStyle WindowTitle = new(46, Text, Bold: true);

    public static readonly UiTextStyle PanelTitle = new(44, Text, Bold: true);

    /// <summary>A message's title across its top.</summary>
    public static readonly UiTextStyle DialogTitle = new(44, Text, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle DialogWarning = new(44, Accent, TextAlignment.MiddleCenter, true);

    /// <summary>The title of a window where something is chosen.</summary>
    public static readonly UiTextStyle ChoiceTitle = new(40, Accent, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle PauseTitle = new(56, Text, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle WelcomeTitle = new(54, Accent, TextAlignment.MiddleCenter, true);

    /// <summary>A small accent heading over a group of controls.</summary>
    public static readonly UiTextStyle Section = new(26, Accent);

    /// <summary>The heading of a window about something owned.</summary>
    public static readonly UiTextStyle OwnedSection = new(26, Good);

    /// <summary>A large name or figure: the shown truck, a price.</summary>
    public static readonly UiTextStyle Headline = new(48, Text, Bold: true);

    public static readonly UiTextStyle Status = new(34, Text, Bold: true);

    /// <summary>The currency sign before a headline figure, and before the balance.</summary>
    public static readonly UiTextStyle Currency = new(40, Subtle, Bold: true);

    public static readonly UiTextStyle BalanceCurrency = new(34, Subtle, Bold: true);

    public static readonly UiTextStyle Balance = new(38, Text, Bold: true);

    /// <summary>The money readout in the level.</summary>
    public static readonly UiTextStyle Money = new(42, Text, Bold: true);

    /// <summary>The rupee sign on a coin (small) and on the reward medal.</summary>
    public static readonly UiTextStyle CoinSign = new(30, OnAccent, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle MedalSign = new(56, OnAccent, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle HudCoinSign = new(32, Text, TextAlignment.MiddleCenter, true);

    /// <summary>A reading's name on the left and its value on the right.</summary>
    public static readonly UiTextStyle Label = new(30, Text);

    public static readonly UiTextStyle Value = new(30, Text, TextAlignment.MiddleRight, true);

    /// <summary>A setting's name and its current value.</summary>
    public static readonly UiTextStyle SettingLabel = new(32, Text);

    public static readonly UiTextStyle SettingValue = new(32, Text, TextAlignment.MiddleRight, true);

    public static readonly UiTextStyle SmallLabel = new(28, Text);

    /// <summary>Running text from the upper-left of its box, and its quieter form.</summary>
    public static readonly UiTextStyle Note = new(28, Text, TextAlignment.UpperLeft);

    public static readonly UiTextStyle QuietNote = new(28, Subtle, TextAlignment.UpperLeft);

    /// <summary>A quiet explanation beside a control.</summary>
    public static readonly UiTextStyle Hint = new(26, Subtle, TextAlignment.UpperLeft);

    /// <summary>A short answer under the controls that asked (the state of a choice).</summary>
    public static readonly UiTextStyle Remark = new(24, Text, TextAlignment.UpperLeft);

    /// <summary>A message's body, centred under its title.</summary>
    public static readonly UiTextStyle Message = new(30, Text, TextAlignment.UpperCenter);

    public static readonly UiTextStyle LargeMessage = new(32, Text, TextAlignment.UpperCenter);

    /// <summary>An offer's question, centred.</summary>
    public static readonly UiTextStyle Offer = new(36, Text, TextAlignment.MiddleCenter);

    public static readonly UiTextStyle Price = new(38, Text, TextAlignment.MiddleCenter, true);

    /// <summary>The speed figure, its unit, the gear band's caption and digits.</summary>
    public static readonly UiTextStyle Speed = new(72, Text, TextAlignment.MiddleRight, true);

    public static readonly UiTextStyle Unit = new(28, Text);

    public static readonly UiTextStyle BandCaption = new(18, Subtle);

    public static readonly UiTextStyle GearDigit = new(20, OnLight, TextAlignment.MiddleCenter, true);

    /// <summary>The objective line at the top of the level.</summary>
    public static readonly UiTextStyle Objective = new(30, Text);

    /// <summary>The caption beside the fuel gauge.</summary>
    public static readonly UiTextStyle GaugeCaption = new(26, Text, TextAlignment.MiddleCenter, true);

    /// <summary>A question that asks to confirm.</summary>
    public static readonly UiTextStyle QuestionTitle = new(48, Text, TextAlignment.MiddleCenter, true);

    /// <summary>A large title centred in its box (the showcase's).</summary>
    public static readonly UiTextStyle BigTitle = new(54, Text, TextAlignment.MiddleCenter, true);

    /// <summary>Plain text centred in its box: the line under a question, a welcome's line.</summary>
    public static readonly UiTextStyle Centred = new(30, Text, TextAlignment.MiddleCenter);

    /// <summary>A mission window's title (the completion's in the destination's colour).</summary>
    public static readonly UiTextStyle MissionTitle = new(48, Accent, TextAlignment.MiddleCenter, true);

    /// <summary>The level's notification strip.</summary>
    public static readonly UiTextStyle Notice = new(34, Text, TextAlignment.MiddleCenter);

    /// <summary>A table's column heads, its cells, and its cells that name keys.</summary>
    public static readonly UiTextStyle ColumnHead = new(26, Accent, Bold: true);

    public static readonly UiTextStyle Cell = new(28, Text);

    public static readonly UiTextStyle KeyCell = new(28, Text, Bold: true);

    /// <summary>A setting's figure on the right of its row, and a chosen entry between its arrows.</summary>
    public static readonly UiTextStyle Figure = new(30, Text, TextAlignment.MiddleRight);

    public static readonly UiTextStyle Chosen = new(30, Text, TextAlignment.MiddleCenter);

    /// <summary>A quiet explanation in small print under a group of controls.</summary>
    public static readonly UiTextStyle SmallHint = new(24, Subtle, TextAlignment.UpperLeft);

    /// <summary>Fine print centred in a window, and a centred status line (a sign-in's, the terrain generator's).</summary>
    public static readonly UiTextStyle FinePrint = new(22, Text, TextAlignment.MiddleCenter);

    public static readonly UiTextStyle StatusLine = new(24, Text, TextAlignment.MiddleCenter);

    /// <summary>The time of the last cloud save, on the right.</summary>
    public static readonly UiTextStyle LastSaved = new(24, Text, TextAlignment.MiddleRight);

    /// <summary>The map's place names and fuel signs, in map units, and its legend.</summary>
    public static readonly UiTextStyle MapPlace = new(3.8f, Text, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle MapFuelSign = new(2.6f, MapFuel, TextAlignment.MiddleCenter, true);

    public static readonly UiTextStyle Legend = new(22, Text);
}
