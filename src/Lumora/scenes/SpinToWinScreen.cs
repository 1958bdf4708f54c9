/*
 * Assembles the complete spin-to-win screen in code, with positions in 1280 x 720 canvas units.
 * Register hands Build to the runtime as a template factory; Build makes the root, puts the
 * GameSpin component on it and passes both through the private builders, which create objects and
 * store the ones the game drives later in GameSpin's fields. Nothing is played, dealt or paid
 * here. The order of the builder calls fixes the order of the root's children, and the sizes and
 * coordinates of neighbouring areas lean on the shared constants, so a change to one of those
 * moves several areas together.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.GameScreenKit;

namespace Corvex;

/// <summary>
/// Builds the "gameS2W" screen template of the spin-to-win game: the ten-digit wheel with its centre, pointer,
/// highlight frame and power-spin badge on the left, the history strip under it, the board of ten number
/// buttons with ODDS and EVENS on the right, the status banner, the chip rack and the action buttons, the win
/// dialog and the information panel. Object names and child order are the ones the game's components look up.
/// </summary>
public static class SpinToWinScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameS2W";

    public const string Title = "SPIN TO WIN";
    public const string OddsCaption = "ODDS", EvensCaption = "EVENS";
    public const string HistoryCaption = "LAST DRAWS";
    /// <summary>The inner wheel's animator state whose end raises its badge event.</summary>
    public const string InnerWheelState = "InnerWheelSpin";

    /// <summary>The rules the information panel shows for this game.</summary>
    public const string RulesText =
        "Put chips on the digits 0 to 9 while the countdown runs, one digit at a time, or one chip on every odd "
        + "digit (ODDS) or every even digit (EVENS) at once.\n\n"
        + "The wheel draws one digit: chips on it win. A power spin multiplies the win by the badge shown.\n\n"
        + "REPEAT books the last round's bets again, DOUBLE doubles what you have booked, REMOVE takes chips off "
        + "one click at a time (or right-click a number). Betting closes at 5 seconds.";

    // Canvas regions (1280 x 720, y down). The shell's header takes the top 72 pixels.
    private const float Top = 80;
    /// <summary>
    /// Centre of the wheel in canvas units; the highlight frame and the win dialog are placed from
    /// it too. With WheelBox at 480 the wheel takes x 80 to 560 and y 164 to 644, which ends 2
    /// above the history strip at 646.
    /// </summary>
    private static readonly Vector2 WheelCentre = new(320, 404);
    private const float WheelBox = 480;
    /// <summary>
    /// Upper left corner of the first number button, not of the panel behind it, which starts 10
    /// further out on both axes. BoardX also sets the left edge of the counters, the status banner
    /// and the chip rack.
    /// </summary>
    private const float BoardX = 648, BoardY = 166;
    private const float CellSize = 112, CellGap = 12;
    /// <summary>
    /// Five cells and the four gaps between them: 5 * 112 + 4 * 12 = 608, so the board's right edge
    /// lies at 648 + 608 = 1256.
    /// </summary>
    private const float BoardW = 5 * CellSize + 4 * CellGap;
    /// <summary>
    /// How far the stack's anchor point lies outside the button's lower right corner. In a cell of
    /// 112 the point is at 130, 130; a chip 40 up and left of it is centred on 90, 90 and, being 30
    /// wide, spans 75 to 105, inside the button.
    /// </summary>
    private const float ChipStackInset = 18;

    private static readonly Color32 ActionFill = new(196, 120, 24), InfoFill = new(90, 70, 160);
    private static readonly Color32 EmptyHistoryCell = new(8, 22, 30, 200);
    private static readonly Color32 BarTrack = new(0, 0, 0, 120), BarFill = new(255, 204, 80);

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "STW1" is joined.</summary>
    public static void Register(EngineRuntime runtime) => runtime.Templates.Register(TemplateName, Build);

    /// <summary>Builds one screen.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(TemplateName);
        root.Transform.Stretch();
        // Added before the children because each builder below writes its results into this
        // component. A builder that is left out leaves its fields unset.
        var game = root.AddComponent<GameSpin>();
        Image(Fill("Background", root), Color32.White, SpinToWinArt.Backdrop);

        // These calls also append to the root's child list, some more than one object: BuildWheel
        // adds the highlight after the wheel, and BuildChipRack adds the selection ring after the
        // rack. Keep the sequence when inserting a new area.
        BuildTopBar(root, game);
        BuildWheel(root, game);
        BuildHistory(root, game);
        BuildBoard(root, game);
        BuildStatus(root, game);
        BuildChipRack(root, game);
        BuildActions(root, game);

        // Created after the playing areas, so the bet layer, the win dialog and the information
        // panel follow them in the root's child order and lie over them rather than under them.
        game.betSlotInfoLayer = Fill("BetSlotInfoLayer", root);
        game.winDialogPrefab = BuildWinDialog(root);
        game.infoPanel = InfoPanelScreen.Build(root, UIManager.GameType.GameS2W, RulesText);
        game.gameVersion = Label("Version", Box("VersionBox", root, 1100, 700, 170, 18), "", 12, SpinToWinArt.Gold, TextAnchor.MiddleRight);
        return root;
    }

    // ---- top bar: timer and bar, round, title, in play, balance, win ----

    private static void BuildTopBar(SceneObject root, GameSpin game)
    {
        // Starts at 80, 8 below the shell's 72 pixel header, and ends at 150, 6 above the board
        // panel.
        var bar = Box("TopBar", root, 0, Top, 1280, 70);
        var timerBox = Panel(Box("TimerBox", bar, 16, 0, 150, 66));
        Label("Caption", Box("CaptionBox", timerBox, 0, 4, 150, 16), "TIME", 13, SpinToWinArt.Gold);
        game.txtTimer = Label("Timer", Box("TimerText", timerBox, 0, 18, 150, 34), "00:00", 30, Color32.White, style: FontStyle.Bold);
        var track = Box("TimerBar", timerBox, 14, 52, 122, 8);
        Image(track, BarTrack, ShellArt.RoundedPanel(4));
        var fill = Fill("Fill", track);
        var fillImage = Image(fill, BarFill, ShellArt.RoundedPanel(4));
        // The type is switched to Filled so that FillAmount, from 0 to 1, decides how much of the
        // stretched image shows: 0.5 would show 61 of the track's 122. It starts empty, and the
        // game receives the image itself to move it.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        game.LoadingBatrBg = fillImage;

        var roundBox = Panel(Box("RoundBox", bar, 174, 0, 170, 66));
        Label("Caption", Box("CaptionBox", roundBox, 0, 4, 170, 16), "ROUND", 13, SpinToWinArt.Gold);
        // The field is called txtRoomID, but its text stands under the ROUND caption.
        game.txtRoomID = Label("RoomID", Box("RoomText", roundBox, 0, 22, 170, 40), "", 24, Color32.White, style: FontStyle.Bold);

        var title = Label("Title", Box("TitleBox", bar, 352, 0, 288, 66), Title, 34, SpinToWinArt.Gold, style: FontStyle.Bold);
        title.OutlineWidth = 2;
        title.OutlineColor = new Color32(90, 40, 0);

        // Counter advances x by reference, so the order of the three calls is the order on screen:
        // they start at 648, 852 and 1056. The last one ends at 1256, level with the board's right
        // edge.
        float x = BoardX;
        game.txtInPlay = Counter(bar, "InPlay", "IN PLAY", ref x);
        game.balanceTxt = Counter(bar, "Balance", "BALANCE", ref x);
        game.winTxt = Counter(bar, "Win", "WIN", ref x);
    }

    private static readonly CaptionedValueLook CounterLook = new(SpinToWinArt.Gold, 4, 16, 13, 22, 40, 26);

    private static Text Counter(SceneObject bar, string name, string caption, ref float x)
    {
        var text = GameScreenKit.Counter(bar, SpinToWinArt.Panel, name, caption, x, 200, 66, CounterLook);
        // 200 for the counter's width plus a gap of 4; a change to the width passed above needs
        // the same change here.
        x += 204;
        return text;
    }

    // ---- the wheel: rim, the turning inner wheel two levels down, the centre, pointer and badge ----

    private static void BuildWheel(SceneObject root, GameSpin game)
    {
        var wheelObject = Centred("Wheel", root, WheelCentre, new Vector2(WheelBox, WheelBox));
        var wheel = wheelObject.AddComponent<WheelSTW>();
        game.wheel = wheelObject;
        Vector2 c = new(WheelBox / 2, WheelBox / 2);

        // The rim hangs on the wheel object and not on the inner wheel, so it stands still while
        // the digits turn. The same holds for the centre disc, the pointer and the badge further
        // down.
        var rim = SpinToWinArt.Rim;
        Image(Centred("Rim", wheelObject, c, new Vector2(rim.Width, rim.Height)), Color32.White, rim).RaycastTarget = false;

        var body = Centred("WheelBody", wheelObject, c, new Vector2(WheelBox, WheelBox));
        var sprite = SpinToWinArt.Wheel;
        var inner = Centred("innerWheel", body, c, new Vector2(sprite.Width, sprite.Height));
        var innerImage = Image(inner, Color32.White, sprite);
        innerImage.RaycastTarget = false;
        var spin = inner.AddComponent<SpinWheelnew>();
        // One entry per face, as many as WheelFaces holds. The section lookup on the next line is
        // computed from that same table, and so are the digits painted below; reordering
        // WheelFaces therefore changes where a digit is painted and where the spin looks for it in
        // one go.
        spin.prize = Enumerable.Repeat(0, SpinToWinTables.WheelFaces.Length).ToList();
        spin.gameItemNumber = SpinToWinTables.SectionOfDigit(SpinToWinTables.WheelFaces);
        spin.randomTime = SpinToWinTables.SpinTurns;
        spin.swNum = SpinToWinTables.SecondsPerTurn;
        spin.plus = true;
        // Runs from 0 to 1 with a steep start and a flat end, so the wheel sets off fast and slows
        // until it rests exactly on its target.
        spin.animationCurves = [new AnimationCurve(new Keyframe(0, 0, 0, 2.4f), new Keyframe(1, 1, 0, 0))];
        // The inner wheel's badge event: the state plays as the wheel spins and raises it, with this game's type,
        // as the wheel comes to rest.
        inner.AddComponent<InnerWheel>().image = innerImage;
        // Worked out from the same two values given to the spin component above, so the clip and
        // its event at the very end last as long as the turning does. A separate number here would
        // raise the badge too early or too late.
        const float spinSeconds = SpinToWinTables.SpinTurns * SpinToWinTables.SecondsPerTurn;
        inner.AddComponent<Animator>().AddState(InnerWheelState, new AnimationClip(InnerWheelState, spinSeconds)
            .AddEvent(spinSeconds, nameof(InnerWheel.OnXAnimComplete), UIManager.GameType.GameS2W));
        // Digits sit midway between the inner and outer radius of the coloured ring, pushed 14
        // outwards. The highlight frame uses the same midpoint without the 14.
        float radius = (SpinToWinArt.WheelRadius + SpinToWinArt.InnerRadius) / 2f + 14;
        float half = sprite.Width / 2f;
        for (int k = 0; k < SpinToWinTables.WheelFaces.Length; k++)
        {
            // Sections are 36 degrees wide and run anticlockwise from the top. Face 0 sits
            // straight above the centre; face 1, at -36 degrees, lies about 0.59 of the radius to
            // the left and 0.81 up, the cosine being subtracted because y grows downwards. The
            // same angle then turns the face, so its digit stands along its own spoke.
            float degrees = -36f * k;
            float rad = degrees * MathF.PI / 180f;
            var at = new Vector2(half + MathF.Sin(rad) * radius, half - MathF.Cos(rad) * radius);
            var face = Centred("Face" + k, inner, at, new Vector2(64, 56));
            face.Transform.Rotation = degrees;
            int digit = SpinToWinTables.WheelFaces[k];
            var text = Label("Digit", face, digit.ToString(), 44, Color32.White, style: FontStyle.Bold);
            text.OutlineWidth = 1.5f;
            text.OutlineColor = new Color32(0, 0, 0, 170);
            // 6 and 9 turn upside down on their way round: a bar under each tells them apart.
            if (digit is 6 or 9) Image(Box("Underline", face, 20, 52, 24, 4), Color32.White, ShellArt.RoundedPanel(2)).RaycastTarget = false;
        }

        var disc = Centred("CentreDisc", wheelObject, c, new Vector2(132, 132));
        Image(disc, Color32.White, SpinToWinArt.Centre).RaycastTarget = false;

        var centre = Centred("centerWheel", wheelObject, c, new Vector2(132, 132));
        var picture = Fill("CentrePicture", centre);
        Image(picture, Color32.White, SpinToWinArt.CentreGlow).RaycastTarget = false;
        // Pulses the glow between 0.85 and 1.25 of its size, fading along with it. The first and
        // last keys are equal, so the loop has no visible jump. The empty path means the
        // animator's own object, which leaves the centre object and its result text at full size.
        var animator = picture.AddComponent<Animator>();
        animator.AddState(GameSpin.CentreSpinAnimation, new AnimationClip(GameSpin.CentreSpinAnimation, 0.6f, loop: true)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.85f), new Keyframe(0.3f, 1.25f), new Keyframe(0.6f, 0.85f)))
            .AddCurve("", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.3f, 1f), new Keyframe(0.6f, 0.5f))));
        wheel.centerWheel = centre;

        // A child of the centre object beside the picture, not inside it; placed under the
        // picture, the drawn digit would swell and fade with the glow.
        var result = Label("Result", Box("ResultBox", centre, 0, 0, 132, 132), "", 64, SpinToWinArt.Gold, style: FontStyle.Bold);
        result.OutlineWidth = 2.5f;
        result.OutlineColor = new Color32(70, 30, 0);
        game.Result = result;

        // Centred 2 above the top edge of the wheel, where section 0 lies before any turn.
        var pointer = Centred("Pointer", wheelObject, new Vector2(c.X, c.Y - SpinToWinArt.WheelRadius - 2), new Vector2(40, 48));
        Image(pointer, Color32.White, SpinToWinArt.Pointer).RaycastTarget = false;

        // Starts hidden with the first badge as its picture. The wheel component gets both the
        // image and the whole badge array, so it can swap the picture when a power spin comes.
        var badge = Centred("PowerSpin", wheelObject, c, new Vector2(90, 52));
        var badgeImage = Image(badge, Color32.White, SpinToWinArt.PowerBadges[0]);
        badgeImage.RaycastTarget = false;
        badge.SetActive(false);
        wheel.powerSpinImg = badgeImage;
        wheel.powerValSprite = SpinToWinArt.PowerBadges;

        wheel.coinPSPrefab = CoinBurst("stw-coins", SpinToWinArt.Coin);

        BuildHighlight(root, game);
    }

    private static void BuildHighlight(SceneObject root, GameSpin game)
    {
        // The frame sits round the section under the pointer.
        float mid = (SpinToWinArt.WheelRadius + SpinToWinArt.InnerRadius) / 2f;
        // A child of the root and not of the wheel, hence the canvas coordinates: the wheel's
        // centre, moved up by the ring's middle radius. Moving the wheel through WheelCentre takes
        // the frame along.
        var h = Centred("Highlight", root, new Vector2(WheelCentre.X, WheelCentre.Y - mid), new Vector2(112, 150));
        var highlight = h.AddComponent<HighlightSTW>();
        var bg = Fill("HighLightBG", h);
        var bgImage = Image(bg, new Color32(255, 230, 150, 70), ShellArt.RoundedPanel(14));
        bgImage.Type = ImageType.Sliced;
        bgImage.RaycastTarget = false;
        var frame = Fill("Frame", h);
        var frameImage = Image(frame, Color32.White, SpinToWinArt.Frame);
        frameImage.Type = ImageType.Sliced;
        frameImage.RaycastTarget = false;
        // The animator sits on the frame alone, so the outline breathes up to 1.08 while the
        // tinted background behind it keeps its size.
        var animator = frame.AddComponent<Animator>();
        animator.AddState(HighlightSTW.FrameState, new AnimationClip(HighlightSTW.FrameState, 0.8f, loop: true)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.4f, 1.08f), new Keyframe(0.8f, 1))));
        highlight.HighLightBG = bg;
        highlight.frame = frame;
        highlight.frameImage = SpinToWinArt.Frame;
        game.highlight = h;
    }

    // ---- history strip: the last ten draws in their digits' colours, with a badge for a power spin ----

    private static void BuildHistory(SceneObject root, GameSpin game)
    {
        var strip = Panel(Box("History", root, 16, 646, 610, 68));
        Label("Caption", Box("CaptionBox", strip, 0, 2, 610, 14), HistoryCaption, 12, SpinToWinArt.Gold);
        var cells = new SceneObject[10];
        for (int i = 0; i < cells.Length; i++)
        {
            // A step of 59.5 leaves 5.5 between cells 54 wide; the tenth starts at 545.5 and ends
            // at 599.5, within the strip's 610. The text box is the cell's first child and the
            // badge its second.
            var cell = Box("H" + i, strip, 10 + i * 59.5f, 17, 54, 46);
            // An empty cell is a dark well, so every drawn digit's colour (the slate of 9 too) stands out from it.
            Image(cell, EmptyHistoryCell, ShellArt.RoundedPanel(8)).Type = ImageType.Sliced;
            Label("Text", Fill("TextBox", cell), "", 24, Color32.White, style: FontStyle.Bold).OutlineWidth = 1;
            var badge = Box("Badge", cell, 6, 26, 42, 18);
            Image(badge, Color32.White, SpinToWinArt.PowerBadges[1]).RaycastTarget = false;
            badge.SetActive(false);
            cells[i] = cell;
        }
        game.gamePlayHis = cells;
        game.scoreCardColors = SpinToWinTables.DigitColours;
    }

    // ---- the board: ten number buttons, ODDS and EVENS, and the blocker over them ----

    private static void BuildBoard(SceneObject root, GameSpin game)
    {
        // Backing only: the number container, ODDS and EVENS are its siblings under the root, so
        // moving this panel does not move them. Beyond the two rows of numbers, the extra 96 is 10
        // above them, 14 down to ODDS and EVENS, 58 for those buttons and 14 below.
        var board = Panel(Box("Board", root, BoardX - 10, BoardY - 10, BoardW + 20, 2 * CellSize + CellGap + 96));
        var container = Box("BetContainer", root, BoardX, BoardY, BoardW, 2 * CellSize + CellGap);
        var grid = container.AddComponent<SeatGridLayout>();
        grid.Columns = 5;
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellGap, CellGap);
        // The container is left empty here; the game gets it together with the template for one
        // button. Ten buttons in five columns make two rows, which fill its height of 2 * 112 + 12
        // = 236.
        game.singleBetContainer = container;
        game.singleBetSlotPrefab = NumberTemplate();

        float y = BoardY + 2 * CellSize + CellGap + 14;
        // Half the board less the gap: (608 - 12) / 2 = 298. EVENS then starts at 648 + 298 + 12 =
        // 958 and ends at 1256 with the numbers above.
        float w = (BoardW - CellGap) / 2;
        game.oddsBtn = Action(root, "OddsBtn", OddsCaption, BoardX, y, w, 58, ActionFill, 24);
        game.evensBtn = Action(root, "EvensBtn", EvensCaption, BoardX + w + CellGap, y, w, 58, ActionFill, 24);
        _ = board;

        // Repeats the board panel's rectangle, so it also covers ODDS and EVENS; keep the two in
        // step. It is created after the buttons in order to lie over them, and stays inactive
        // until the game switches it on.
        var blocker = Box("ButtonBlocker", root, BoardX - 10, BoardY - 10, BoardW + 20, 2 * CellSize + CellGap + 96);
        game.ButtonBlocker = Image(blocker, new Color32(0, 0, 0, 110), ShellArt.RoundedPanel(14));
        // Sliced, so the rounded corners keep their radius over the whole board instead of blurring into it.
        game.ButtonBlocker.Type = ImageType.Sliced;
        blocker.SetActive(false);
    }

    /// <summary>One number button: the digit (child 0), the amount (child 0 of child 1) and the chip stack.</summary>
    private static Template NumberTemplate() => new("stw-number", () =>
    {
        var o = new SceneObject("Number");
        o.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(CellSize, CellSize));
        var image = o.AddComponent<Image>();
        image.Sprite = SpinToWinArt.SeatImg;
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var number = o.AddComponent<Button_STW>();
        var digit = Label("Digit", Fill("DigitBox", o), "", 54, Color32.White, style: FontStyle.Bold);
        digit.OutlineWidth = 2;
        digit.OutlineColor = SpinToWinArt.Gold;
        var amountBox = Box("AmountBox", o, 6, CellSize - 30, CellSize - 12, 24);
        Label("Amount", Fill("AmountText", amountBox), "", 18, SpinToWinArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        var stack = new SceneObject("ChipContainer", o);
        // The stack's chips lie 40 up and left of this point: the button's lower right corner, clear of the digit.
        stack.Transform.Place(new Vector2(1, 1), new Vector2(ChipStackInset, ChipStackInset), Vector2.Zero);
        number.ChipContainer = stack;
        // The chip gets its size and a centred pivot here but no picture. It takes no raycasts, so
        // a click on a stacked chip still reaches the number button beneath.
        number.chipImage = new Template("stw-stack-chip", () =>
        {
            var chip = new SceneObject("Chip");
            chip.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            chip.AddComponent<Image>().RaycastTarget = false;
            return chip;
        });
        return o;
    });

    // ---- status banner ----

    private static void BuildStatus(SceneObject root, GameSpin game)
    {
        var o = Box("InstructionPanel", root, BoardX, 498, BoardW, 46);
        var panel = o.AddComponent<InstructionPanel>();
        panel.BG = Image(o, new Color32(8, 30, 40, 235), SpinToWinArt.Panel);
        panel.BG.Type = ImageType.Sliced;
        var msg = Label("Msg", Fill("MsgBox", o), "", 24, Color32.White, style: FontStyle.Bold);
        panel.Txt = msg;
        // The panel and the game share this one text, so whatever either of them writes replaces
        // the other's message.
        game.txtMsg = msg;
        game.InstructionPanel = panel;
    }

    // ---- chip rack and action buttons ----

    private static void BuildChipRack(SceneObject root, GameSpin game)
    {
        const float rackX = BoardX - 10, rackY = 556;
        var rack = Panel(Box("ChipRackBox", root, rackX, rackY, 372, 100));
        var chips = Box("Chips", rack, 0, 0, 372, 100);
        // The ring belongs to the root, not to the rack, so its position is in canvas units: the
        // first chip's centre is 638 + 38 = 676 across and 556 + 50 = 606 down. It ignores
        // raycasts, otherwise it would catch the clicks meant for the chip under it.
        var ring = Box("ChipHighlight", root, 0, 0, 84, 84);
        Image(ring, Color32.White, SpinToWinArt.ChipRing).RaycastTarget = false;
        game.chipHighLight = ring;
        var list = new List<SceneObject>();
        var values = SpinToWinTables.ChipValues;
        for (int i = 0; i < values.Length; i++)
        {
            int value = values[i];
            var o = new SceneObject("Chip" + value, chips);
            // Anchored to the middle of the rack's left edge, with centres 60 apart and chips 56
            // wide. Six fit in the 372: the sixth is centred on 338 and ends at 366. More values
            // would need a wider rack or a smaller step.
            o.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(38 + i * 60, 0), new Vector2(56, 56));
            // The remainder starts the pictures over when there are more chip values than
            // pictures.
            var image = Image(o, Color32.White, SpinToWinArt.Chips[i % SpinToWinArt.Chips.Length]);
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            var chip = o.AddComponent<BetChipSTW>();
            chip.chips = value;
            // Whole-number division shortens the caption: 500 stays 500 and 5000 reads 5K. A value
            // such as 2500 would read 2K, so thousands should be whole ones.
            var text = Label("Value", o, value >= 1000 ? value / 1000 + "K" : value.ToString(), 15, Color32.White, style: FontStyle.Bold);
            text.OutlineWidth = 1;
            text.OutlineColor = Color32.Black;
            list.Add(o);
        }
        game.selectedChip = list.ToArray();
        game.chipImage = SpinToWinArt.Chips;
        // The ring starts on the first chip; a selection moves it onto the chosen one.
        ring.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(rackX + 38, rackY + 50), new Vector2(84, 84));
    }

    private static void BuildActions(SceneObject root, GameSpin game)
    {
        var box = Panel(Box("Actions", root, 1020, 556, 246, 150));
        // Switching a button on gives it this one face (the game's rule); a switched-off button keeps its face and
        // dims, so every button that can switch starts with it.
        game.btnEnabled = SpinToWinArt.Button(ActionFill, true);
        game.clearBtn = Action(box, "ClearBtn", "CLEAR", 8, 8, 112, 42, ActionFill, 17);
        game.rebetBtn = Action(box, "RebetBtn", "REPEAT", 126, 8, 112, 42, ActionFill, 17);
        // Same rectangle as REPEAT, so the two cannot both be seen at once; move or resize them
        // together.
        game.doubleUpBtn = Action(box, "DoubleBtn", "DOUBLE", 126, 8, 112, 42, ActionFill, 17);
        game.removeBtn = Action(box, "RemoveBtn", "REMOVE", 8, 56, 112, 42, ActionFill, 17);
        // INFO has a fill of its own, so giving it the shared btnEnabled face would change its
        // colour.
        game.infoBtn = Action(box, "InfoBtn", "INFO", 126, 56, 112, 42, InfoFill, 17);
        Label("Hint", Box("HintBox", box, 8, 104, 230, 40), "Right-click a number\nto take a chip back", 12, new Color32(190, 210, 220));
    }

    private static Button Action(SceneObject parent, string name, string caption, float x, float y, float w, float h, Color32 fill, float size)
    {
        var o = Box(name, parent, x, y, w, h);
        // The fill is baked into the sprite and the image tint stays white; tinting as well would
        // colour the face twice. Slicing lets one face serve both the 298 wide ODDS and EVENS and
        // the 112 wide action buttons.
        var image = Image(o, Color32.White, SpinToWinArt.Button(fill, true));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label("Text", o, caption, size, Color32.White, style: FontStyle.Bold);
        return button;
    }

    // ---- win dialog ----

    private static SceneObject BuildWinDialog(SceneObject root)
    {
        var o = Centred("WinDialog", root, WheelCentre + new Vector2(0, 60), new Vector2(380, 240));
        Image(o, Color32.White, SpinToWinArt.DialogPanel).Type = ImageType.Sliced;
        var dialog = o.AddComponent<WindialogSTW>();
        Label("Caption", Box("CaptionBox", o, 0, 22, 380, 50), Constants.YOU_WIN, 40, SpinToWinArt.Gold, style: FontStyle.Bold);
        var win = Label("Win", Box("WinBox", o, 0, 84, 380, 80), "0", 60, Color32.White, style: FontStyle.Bold);
        win.OutlineWidth = 2;
        win.OutlineColor = new Color32(90, 40, 0);
        dialog.winTxt = win;
        // OK calls DisableDia directly, while the close state below reaches the same method
        // through its event.
        GameScreenKit.WinDialogOkButton(o, 140, 178, 42, SpinToWinArt.Button(GameScreenKit.WinDialogOkFill, true), dialog.DisableDia);

        var animator = o.AddComponent<Animator>();
        // Opens from a tenth of its size, overshoots to 1.15 at 0.3 seconds and settles at 1.
        animator.AddState(GameSpin.WinDialogOpenState, new AnimationClip(GameSpin.WinDialogOpenState, 0.45f)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.1f), new Keyframe(0.3f, 1.15f), new Keyframe(0.45f, 1f))));
        // Shrinks back to a tenth and raises DisableDia at 0.4 seconds, the clip's full length. If
        // the clip is made longer or shorter, move the last key and the event with it, or the
        // dialog goes before or after it has finished shrinking.
        animator.AddState(GameSpin.WinDialogCloseState, new AnimationClip(GameSpin.WinDialogCloseState, 0.4f)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.4f, 0.1f)))
            .AddEvent(0.4f, nameof(WindialogSTW.DisableDia)));
        return o;
    }

    private static SceneObject Panel(SceneObject o) => GameScreenKit.Panel(o, SpinToWinArt.Panel);
}
