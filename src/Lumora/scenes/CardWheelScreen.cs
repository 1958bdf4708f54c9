/*
 * Builds a complete card wheel screen on each call to Build, which Register hands to the runtime
 * as the template's factory. Build adds a GameJoker component to the root and passes it through
 * one builder per region; the builders make the objects and store the ones the game drives in its
 * fields. Nothing about a built screen is kept in this class. Later siblings draw over earlier
 * ones, so the order of the calls in Build is part of the layout: the board, its blocker, then the
 * wheel panel. CardBoard's codes and keys tie the cells, the row and column buttons and the
 * panel's copies together, while CardWheelTables supplies the ring faces, spins and chip values.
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
/// Builds the "gameKX" screen template of the card wheel game: the two-ring card wheel with its result card,
/// frame and power-spin badge on the left and the history strip under it; the board on the right (three value
/// columns by four suit rows of card cells, with their row and column buttons) under its blocker, and the
/// sliding wheel panel that covers it once betting closes; the top bar, the chip rack, the action buttons, the
/// win dialog and the information panel. Object names and child order are the ones the components look up.
/// </summary>
public static class CardWheelScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameKX";

    public const string WinCaption = "WIN";
    public const string BalanceCaption = "BALANCE";
    public const string InPlayCaption = "IN PLAY";
    public const string TimeCaption = "TIME";
    public const string RoundCaption = "HAND";
    public const string HistoryCaption = "LAST CARDS";
    public const string PanelTitle = "THIS HAND";
    /// <summary>
    /// Indexed by CardBoard's suit number, the same number that picks the suit picture, so the
    /// order must agree with CardBoard and the length must reach CardBoard.Suits.
    /// </summary>
    public static readonly string[] SuitNames = ["HEARTS", "SPADES", "DIAMONDS", "CLUBS"];
    /// <summary>
    /// Indexed by CardBoard's value number, under the same rule as the suit names.
    /// </summary>
    public static readonly string[] ValueNames = ["JACK", "QUEEN", "KING"];

    /// <summary>The rules the information panel shows for this game.</summary>
    public const string RulesText =
        "Put chips on the twelve cards while the countdown runs: a click books the selected chip on a card, a click on "
        + "a suit row (HEARTS, SPADES, DIAMONDS, CLUBS) or a value column (JACK, QUEEN, KING) books it on every card "
        + "of that row or column. A right click takes the last chip back.\n\n"
        + "Each card holds at most 10,000. REPEAT books the last hand's bets again, DOUBLE doubles what you have "
        + "booked, CLEAR takes everything back. Betting closes at 5 seconds; the wheel then draws one card, and "
        + "every chip on it pays.";

    // Canvas regions (1280 x 720, y down). The shell's header takes the top 72 pixels.
    private const float Top = 80;
    /// <summary>
    /// Also the centre of the win dialog, which therefore opens over the wheel.
    /// </summary>
    private static readonly Vector2 WheelCentre = new(330, 398);
    /// <summary>
    /// The board runs from 656 to 1272 and from 146 to 604. The blocker and the wheel panel's
    /// holder use the same rectangle, so they cover it exactly.
    /// </summary>
    private const float BoardX = 656, BoardY = 146, BoardW = 616, BoardH = 458;
    /// <summary>
    /// Row buttons end at 766, 8 short of the first cell.
    /// </summary>
    private const float RowButtonX = 662, RowButtonW = 104;
    /// <summary>
    /// Pitch is cell size plus gap: 126 + 8 and 92 + 6. Columns start at 774, 908 and 1042, rows at
    /// 210, 308, 406 and 504; the last row ends at 596, inside the board's 604.
    /// </summary>
    private const float CellX = 774, CellW = 126, CellH = 92, CellPitchX = 134, CellPitchY = 98;
    /// <summary>
    /// Column buttons run from 150 to 204, which leaves 6 above the first row of cells.
    /// </summary>
    private const float ColumnButtonY = 150, ColumnButtonH = 54, CellTop = 210;

    private static readonly Color32 ClearFill = new(176, 40, 52), RepeatFill = new(40, 120, 200), DoubleFill = new(220, 140, 20);
    private static readonly Color32 InfoFill = new(90, 70, 160), RemoveFill = new(120, 60, 60);
    private static readonly Color32 GroupFill = new(236, 196, 100), GroupLight = new(255, 250, 200, 230), GroupInk = new(60, 24, 0);

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "KX2" is joined.</summary>
    public static void Register(EngineRuntime runtime) => runtime.Templates.Register(TemplateName, Build);

    /// <summary>Builds one screen.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(TemplateName);
        root.Transform.Stretch();
        // Added before anything else is built, because the builders below write their results into
        // this component.
        var game = root.AddComponent<GameJoker>();
        Image(Fill("Background", root), Color32.White, CardWheelArt.Backdrop);

        // Pictures the game needs while it runs are handed over here. The builders start the
        // cells, win labels and mute button on pictures from the same set, so a change of look
        // belongs in CardWheelArt.
        game.normalSprite = CardWheelArt.CellNormal;
        game.betSprite = CardWheelArt.CellBet;
        game.winSprite = CardWheelArt.CellWin;
        game.normalPlayWinBG = CardWheelArt.WinLabelNormal;
        game.wonPlayWinBG = CardWheelArt.WinLabelWon;
        game.CardValueI = CardWheelArt.Values;
        game.CardSuiteI = CardWheelArt.Suits;
        game.chipSprite = CardWheelArt.ChipFaces;
        game.muteOn = CardWheelArt.MuteOn;
        game.muteOff = CardWheelArt.MuteOff;
        // A template and not an object: a caption comes into being when the template is used.
        game.chipVPrefab = CaptionTemplate();

        BuildTopBar(root, game);
        BuildWheel(root, game);
        BuildHistory(root, game);
        // Fills the whole root, so canvas coordinates such as BoardX hold inside it unchanged.
        var boardArea = Fill("BoardArea", root);
        BuildBoard(boardArea, game);
        // Made after the board and before the wheel panel, so it shades the cells and buttons but
        // stays beneath the panel. It starts switched off.
        var blocker = Box("ButtonBlocker", boardArea, BoardX, BoardY, BoardW, BoardH);
        game.ButtonBlocker = Image(blocker, new Color32(0, 0, 0, 110), ShellArt.RoundedPanel(14));
        blocker.SetActive(false);
        BuildWheelPanel(boardArea, game);
        BuildChipRack(root, game);
        BuildActions(root, game);

        // Despite the field's name this is a live child of the root, not a template like
        // chipVPrefab. It comes after the regions above so that it draws over them.
        game.winDialogPrefab = BuildWinDialog(root);
        game.infoPanel = InfoPanelScreen.Build(root, UIManager.GameType.GameKX, RulesText);
        // Starts empty and sits along the bottom edge, from 702 to 718 of the canvas's 720.
        game.gameVersion = Label("Version", Box("VersionBox", root, 8, 702, 160, 16), "", 12, CardWheelArt.Gold, TextAnchor.MiddleLeft);
        return root;
    }

    // ---- top bar: timer and its bar, hand id, status line, balance, in play, win, mute ----

    private static void BuildTopBar(SceneObject root, GameJoker game)
    {
        // Spans the canvas from 80 to 142, 4 above the board. Its boxes are placed relative to it
        // and follow one another from the left: timer 12 to 162, round 170 to 330, status 338 to
        // 648, balance from 656, in play from 812, win from 958, mute from 1120.
        var bar = Box("TopBar", root, 0, Top, 1280, 62);
        var timerBox = Panel(Box("TimerBox", bar, 12, 0, 150, 60));
        Label("Caption", Box("CaptionBox", timerBox, 0, 3, 150, 14), TimeCaption, 12, CardWheelArt.Gold);
        game.txtTimer = Label("Timer", Box("TimerText", timerBox, 0, 14, 150, 34), "00", 30, Color32.White, style: FontStyle.Bold);
        var track = Box("TimerTrack", timerBox, 14, 48, 122, 8);
        Image(track, new Color32(0, 0, 0, 140), ShellArt.RoundedPanel(4));
        var fill = Fill("TimerBar", track);
        var barImage = Image(fill, Color32.White, CardWheelArt.TimerBar);
        // A filled image is drawn in part, by its FillAmount, so the bar can shrink or grow
        // without its object being resized. At 0 nothing shows until the game sets an amount.
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0;
        game.timerBg = barImage;

        var roundBox = Panel(Box("RoundBox", bar, 170, 0, 160, 60));
        Label("Caption", Box("CaptionBox", roundBox, 0, 3, 160, 14), RoundCaption, 12, CardWheelArt.Gold);
        game.txtRoomID = Label("RoomID", Box("RoomText", roundBox, 0, 18, 160, 38), "", 22, Color32.White, style: FontStyle.Bold);

        var status = Panel(Box("StatusBox", bar, 338, 0, 310, 60));
        game.txtMsg = Label("Status", Box("StatusText", status, 8, 2, 294, 56), "", 22, Color32.White, style: FontStyle.Bold);
        // The longer messages (the balance and bet-limit texts) wrap onto a second line and shrink to stay in the box.
        game.txtMsg.WordWrap = true;
        game.txtMsg.BestFit = true;
        // The status text starts from size 22 and may shrink no further than this.
        game.txtMsg.MinSize = 12;

        // The texts ending in 0 are the top bar's. The wheel panel fills a second set ending in 1,
        // so a money value has two texts to keep in step.
        game.Balance0 = Counter(bar, "Balance0", BalanceCaption, 656, 150);
        game.txtInPlay0 = Counter(bar, "InPlay0", InPlayCaption, 812, 140);
        var (bg, name, amount) = WinLabel(bar, "Win0", 958, 0, 150, 60);
        game.playWinWI0 = bg;
        game.winNameTxt0 = name;
        game.winTxt0 = amount;

        var mute = Box("MuteBtn", bar, 1120, 6, 48, 48);
        var muteImage = Image(mute, Color32.White, CardWheelArt.MuteOff);
        var muteButton = mute.AddComponent<Button>();
        muteButton.TargetGraphic = muteImage;
        // No click handler is attached here; the game is given the button itself.
        game.muteBtn = muteButton;
    }

    private static readonly CaptionedValueLook CounterLook = new(CardWheelArt.Gold, 3, 14, 12, 18, 38, 24);

    private static Text Counter(SceneObject bar, string name, string caption, float x, float w) =>
        GameScreenKit.Counter(bar, CardWheelArt.Panel, name, caption, x, w, 60, CounterLook);

    /// <summary>
    /// Returns its three parts instead of storing them, because the top bar and the wheel panel
    /// keep them in different fields of the game.
    /// </summary>
    private static (Image Bg, Text Name, Text Amount) WinLabel(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var box = Box(name + "Box", parent, x, y, w, h);
        var bg = Image(box, Color32.White, CardWheelArt.WinLabelNormal);
        // Sliced, so the border keeps its shape at both sizes in use, 150 x 60 and 124 x 64.
        bg.Type = ImageType.Sliced;
        var caption = Label(name + "Name", Box("NameBox", box, 0, 3, w, 14), WinCaption, 12, GameJoker.WinBlack, style: FontStyle.Bold);
        var amount = Label(name, Box("AmountBox", box, 0, 18, w, 38), "0", 24, GameJoker.WinBlack, style: FontStyle.Bold);
        return (bg, caption, amount);
    }

    // ---- the wheel ----

    private static void BuildWheel(SceneObject root, GameJoker game)
    {
        // The outer ring's diameter plus 2 spare on both sides. Objects placed directly under the
        // wheel use this square's coordinates, with its middle at c.
        float size = CardWheelArt.OuterRadius * 2 + 4;
        var wheelObject = Centred("Wheel", root, WheelCentre, new Vector2(size, size));
        var wheel = wheelObject.AddComponent<WheelKX>();
        game.wheel = wheelObject;
        var c = new Vector2(size / 2, size / 2);

        // The outer ring carries the card values and the middle ring the suits. The glyph radius
        // is the mean of a band's outer and inner radius, which puts the glyphs halfway across the
        // band. Each ring needs its own matching set: faces, section table and RingSpins entry, 0
        // for the outer and 1 for the middle.
        Ring(wheelObject, "outerWheel", c, CardWheelArt.OuterRing, CardWheelTables.OuterRingFaces, CardWheelTables.OuterSectionOfValue,
            CardWheelTables.RingSpins[0], (CardWheelArt.OuterRadius + CardWheelArt.MiddleRadius) / 2, k => CardWheelArt.RingLetter(k), new Vector2(38, 44));
        Ring(wheelObject, "midWheel", c, CardWheelArt.MiddleRing, CardWheelTables.MiddleRingFaces, CardWheelTables.MiddleSectionOfSuit,
            CardWheelTables.RingSpins[1], (CardWheelArt.MiddleRadius + CardWheelArt.CentreRadius) / 2, k => CardWheelArt.RingSuit(k), new Vector2(38, 38));

        // A square of 184, so its own middle is (92, 92), the point at which the result card and
        // the highlight are placed below.
        var centre = Centred("centerWheel", wheelObject, c, new Vector2(184, 184));
        Image(Fill("CentreImage", centre), Color32.White, CardWheelArt.Centre);
        var mark = Label("Mark", Fill("MarkBox", centre), GameJoker.RoomMark, 44, CardWheelArt.Gold, style: FontStyle.Bold);
        mark.OutlineWidth = 2;
        mark.OutlineColor = new Color32(80, 30, 0);
        // The two clips below find this object by its name, so a rename has to be made in both
        // curves too.
        var glow = Fill("CentreGlow", centre);
        Image(glow, Color32.White, CardWheelArt.CentreGlow).RaycastTarget = false;
        var animator = centre.AddComponent<Animator>();
        // A slow pulse, from 0.9 up to 1.05 and back in 2 seconds. The first and last keys are
        // equal, so the loop has no jump.
        animator.AddState(HighLightKX.FrameIdle, new AnimationClip(HighLightKX.FrameIdle, 2f, loop: true)
            .AddCurve("CentreGlow", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.9f), new Keyframe(1, 1.05f), new Keyframe(2, 0.9f))));
        // The quicker and wider pulse, 0.8 to 1.35 and back in 0.6 seconds. The state names are
        // constants of the components, so code that plays them uses the same text.
        animator.AddState(GameJoker.CentreSpinAnimation, new AnimationClip(GameJoker.CentreSpinAnimation, 0.6f, loop: true)
            .AddCurve("CentreGlow", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.8f), new Keyframe(0.3f, 1.35f), new Keyframe(0.6f, 0.8f))));
        animator.DefaultState = HighLightKX.FrameIdle;
        wheel.centerWheel = centre;

        // Made after the rings, so it draws over them. It sits at the top middle, where section 0
        // of both rings rests.
        Image(Centred("Pointer", wheelObject, new Vector2(size / 2, 18), new Vector2(36, 44)), Color32.White, CardWheelArt.Pointer);

        // Built before the result card, so the frame and its glow lie beneath the card.
        BuildHighlight(centre, game);

        // The drawn card: child 0 its value, child 1 its suit.
        var result = Centred("Result", centre, new Vector2(92, 92), new Vector2(64, 84));
        var plate = Image(result, Color32.White, CardWheelArt.ResultCard);
        plate.Type = ImageType.Sliced;
        // The plate and both pictures are hidden by disabling their images, not their objects;
        // showing the card means enabling all three.
        plate.Enabled = false;
        // Index 0 here and for the suit is just a starting picture; the image is disabled until a
        // card is to be shown.
        Image(Centred("Value", result, new Vector2(32, 26), new Vector2(34, 40)), Color32.White, CardWheelArt.Letter(0)).Enabled = false;
        Image(Centred("Suit", result, new Vector2(32, 60), new Vector2(30, 30)), Color32.White, CardWheelArt.Suit(0)).Enabled = false;
        // Replaces the place that Centred has just given. The resting place is WheelKX's constant,
        // so it is changed there and not in the call above.
        result.Transform.LocalPosition = WheelKX.ResultWithoutBadge;
        game.Result = result;

        // Sits 64 below the wheel's middle and starts hidden. Its first picture is entry 1 of the
        // badge set, and the whole set goes to the wheel for later changes.
        var badge = Centred("PowerSpin", wheelObject, c + new Vector2(0, 64), new Vector2(60, 34));
        wheel.powerSpinImg = Image(badge, Color32.White, CardWheelArt.PowerBadges[1]);
        badge.SetActive(false);
        wheel.powerValSprite = CardWheelArt.PowerBadges;

        wheel.coinPSPrefab = CoinBurst("kx-coins", CardWheelArt.Coin);
    }

    /// <summary>
    /// Makes one ring: the turning object with its picture, the spinner with its settings, and a
    /// glyph for each face. The faces table says what stands in a section, and sectionOf is the
    /// reverse lookup the spinner gets, so the two must describe the same order.
    /// </summary>
    private static void Ring(SceneObject wheel, string name, Vector2 centre, Sprite sprite, int[] faces, int[] sectionOf,
        (int Turns, float SecondsPerTurn, bool Clockwise) spin, float radius, Func<int, Sprite> glyph, Vector2 glyphSize)
    {
        // Rings turn about their centre: the pivot sits at the wheel's middle.
        var ring = Centred(name, wheel, centre, new Vector2(sprite.Width, sprite.Height));
        Image(ring, Color32.White, sprite).RaycastTarget = false;
        var spinner = ring.AddComponent<SpinWheelnew>();
        // One zero entry per face, so the list's length always matches the number of sections.
        spinner.prize = Enumerable.Repeat(0, faces.Length).ToList();
        spinner.gameItemNumber = sectionOf;
        spinner.randomTime = spin.Turns;
        spinner.swNum = spin.SecondsPerTurn;
        spinner.plus = spin.Clockwise;
        // Runs from 0 to 1 with a steep start (2.2) and a flat end (0), so the ring sets off fast
        // and eases to a stop.
        spinner.animationCurves = [new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(1, 1, 0, 0))];

        // The centre is taken from the width and used for both axes, so ring sprites have to be
        // square. The step follows from the table's length; 12 faces would give 30 degrees.
        float c = sprite.Width / 2f, step = 360f / faces.Length;
        for (int k = 0; k < faces.Length; k++)
        {
            // Negative, so sections are counted anticlockwise from the top. With 12 faces, k = 3
            // gives -90 degrees.
            float degrees = -step * k;
            float rad = degrees * MathF.PI / 180f;
            // Sine gives x and minus cosine gives y, as y points down: k = 0 lands at the top, (c,
            // c - radius), and -90 degrees lands on the left, (c - radius, c).
            var at = new Vector2(c + MathF.Sin(rad) * radius, c - MathF.Cos(rad) * radius);
            var face = Centred("Face" + k, ring, at, glyphSize);
            // Turned by the same angle as its place, so a glyph's top points outwards and it
            // stands upright when its section reaches the pointer.
            face.Transform.Rotation = degrees;
            Image(face, Color32.White, glyph(faces[k])).RaycastTarget = false;
        }
    }

    /// <summary>
    /// Nested squares: the highlight is 120 wide and the frame is centred in it at (60, 60); the
    /// frame is 84 x 104 and the glow is centred in that at (42, 52). A change of size means
    /// changing the centre given to the child.
    /// </summary>
    private static void BuildHighlight(SceneObject centre, GameJoker game)
    {
        var h = Centred("Highlight", centre, new Vector2(92, 92), new Vector2(120, 120));
        var highlight = h.AddComponent<HighLightKX>();
        var frame = Centred("Frame", h, new Vector2(60, 60), new Vector2(84, 104));
        // The win glow lives under the frame, so it goes whenever the frame is hidden.
        var bg = Centred("HighLightBG", frame, new Vector2(42, 52), new Vector2(150, 150));
        Image(bg, Color32.White, CardWheelArt.CentreGlow).RaycastTarget = false;
        bg.SetActive(false);
        var frameImage = Image(frame, Color32.White, CardWheelArt.Frame);
        frameImage.Type = ImageType.Sliced;
        frameImage.RaycastTarget = false;
        var animator = frame.AddComponent<Animator>();
        // The empty path stands for the animator's own object, here the frame. It swells to 1.08
        // and returns within 0.8 seconds.
        animator.AddState(HighLightKX.FrameAnim, new AnimationClip(HighLightKX.FrameAnim, 0.8f, loop: true)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.4f, 1.08f), new Keyframe(0.8f, 1))));
        // Holds the scale at 1, so changing to this state brings back the normal size if the pulse
        // was left halfway.
        animator.AddState(HighLightKX.FrameIdle, new AnimationClip(HighLightKX.FrameIdle, 1f)
            .AddCurve("", AnimatedProperty.Scale, AnimationCurve.Constant(0, 1, 1)));
        // The animator starts disabled and the frame inactive, so both have to be turned on before
        // the pulse can be seen.
        animator.Enabled = false;
        frame.SetActive(false);
        highlight.frame = frame;
        highlight.HighLightBG = bg;
        game.highlight = h;
    }

    // ---- history strip: the last ten cards, latest first ----

    private static void BuildHistory(SceneObject root, GameJoker game)
    {
        var strip = Panel(Box("History", root, 12, 628, 636, 70));
        Label("Caption", Box("CaptionBox", strip, 0, 2, 636, 12), HistoryCaption, 11, CardWheelArt.Gold);
        // Ten slots at a pitch of 62 fill the strip: the last starts at 12 + 9 x 62 = 570 and ends
        // at 620 of 636. More slots need a smaller pitch or a wider strip.
        var slots = new SceneObject[10];
        for (int k = 0; k < slots.Length; k++)
        {
            var slot = Box("Slot" + k, strip, 12 + k * 62, 16, 50, 50);
            Image(slot, Color32.White, CardWheelArt.CellNormal).Type = ImageType.Sliced;
            // The value and suit images have no sprite yet and start disabled, so an unused slot
            // shows just its background. The order matches the result card: child 0 the value,
            // child 1 the suit, and here child 2 the badge.
            Image(Centred("Value", slot, new Vector2(16, 25), new Vector2(22, 28)), Color32.White).Enabled = false;
            Image(Centred("Suit", slot, new Vector2(36, 25), new Vector2(22, 22)), Color32.White).Enabled = false;
            var badge = Centred("Badge", slot, new Vector2(25, 46), new Vector2(34, 19));
            Image(badge, Color32.White);
            badge.SetActive(false);
            slots[k] = slot;
        }
        // Entry 0 is the leftmost slot.
        game.gamePlayHis = slots;
    }

    // ---- the board ----

    private static void BuildBoard(SceneObject area, GameJoker game)
    {
        // The felt comes first, so the cells and buttons made after it lie on top.
        Image(Box("BoardFelt", area, BoardX, BoardY, BoardW, BoardH), Color32.White, CardWheelArt.FeltPanel).Type = ImageType.Sliced;

        var columns = Fill("ColumnButtons", area);
        for (int v = 0; v < CardBoard.Values; v++)
        {
            // A column button ends up with three children: face, label box and an empty spare. A
            // row button has face, label box and glyph, so whatever is added next lands at child
            // index 3 on either kind.
            var o = GroupButton(columns, CardBoard.ColumnKeys[v], false, v, CellX + v * CellPitchX, ColumnButtonY, CellW, ColumnButtonH, new Vector2(0, 0.1f));
            // The caption's chip is wider than the button is tall and takes its left two thirds; the name keeps clear of it.
            var name = Label("Label", Box("LabelBox", o, 84, 0, CellW - 88, ColumnButtonH), ValueNames[v], 12, GroupInk, style: FontStyle.Bold);
            // The name gets just 126 - 88 = 38 of width, so it may shrink from 12 down to 9.
            name.BestFit = true;
            name.MinSize = 9;
            Fill("Spare", o);
        }
        game.columnButtonPanel = columns;

        var rows = Fill("RowButtons", area);
        for (int s = 0; s < CardBoard.Suits; s++)
        {
            // Uses the cells' top and pitch, so button s stays level with its row of cards: s = 2
            // gives 210 + 196 = 406.
            var o = GroupButton(rows, CardBoard.RowKeys[s], true, s, RowButtonX, CellTop + s * CellPitchY, RowButtonW, CellH, new Vector2(0, 0.3f));
            // The name and suit along the top; the caption takes the middle.
            Label("Label", Box("LabelBox", o, 26, 4, RowButtonW - 30, 20), SuitNames[s], 12, GroupInk, TextAnchor.MiddleLeft, FontStyle.Bold);
            Image(Centred("Glyph", o, new Vector2(16, 14), new Vector2(16, 16)), Color32.White, CardWheelArt.Suit(s)).RaycastTarget = false;
        }
        game.rowButtonPanel = rows;

        // The cells in card-code order, so entry i of the wheel panel's cells is the copy of child i here.
        var cells = Fill("Container", area);
        foreach (var code in CardBoard.Codes)
        {
            // The place comes from the code itself and not from its position in the list. Value 2
            // with suit 1 lands at x = 774 + 268 = 1042 and y = 210 + 98 = 308.
            int v = CardBoard.ValueOf(code), s = CardBoard.SuitOf(code);
            var cell = CardCell(cells, code, CellX + v * CellPitchX, CellTop + s * CellPitchY, CellW, CellH, 34);
            var kx = cell.AddComponent<ButtonKX>();
            var button = cell.AddComponent<Button>();
            // Child 1 is the cell's background, as CardCell builds it, so the button acts on that
            // picture and not on the shadow or the card face.
            button.TargetGraphic = cell.GetChild(1).GetComponent<Image>();
            button.OnClick.AddListener(kx.numberSelection);
        }
        game.betButtonContainer = cells;
    }

    /// <summary>
    /// Serves rows and columns alike; row and tab together name the group, and the key must belong
    /// to that same group.
    /// </summary>
    private static SceneObject GroupButton(SceneObject parent, string key, bool row, int tab, float x, float y, float w, float h, Vector2 pivot)
    {
        var o = new SceneObject(key, parent);
        // The position is moved by the pivot's share of the size, so the rectangle stays at x, y
        // for any pivot. A column button with pivot 0.1 is placed at 150 + 5.4 = 155.4 and its top
        // edge is still at 150.
        o.Transform.Set(Vector2.Zero, Vector2.Zero, pivot, new Vector2(x + w * pivot.X, y + h * pivot.Y), new Vector2(w, h));
        // Its own image is the hover light round the face.
        var light = Image(o, GroupLight, ShellArt.RoundedPanel(12));
        light.Enabled = false;
        var face = Fill("Face", o);
        // The face is drawn 3 inside the button on all sides, so the light behind it shows as a
        // thin rim when enabled.
        face.Transform.OffsetMin = new Vector2(3, 3);
        face.Transform.OffsetMax = new Vector2(-3, -3);
        Image(face, Color32.White, CardWheelArt.Button(GroupFill, true)).Type = ImageType.Sliced;
        var group = o.AddComponent<GroupButtonKX>();
        group.row = row;
        group.tab = tab;
        // The cells of the group come from CardBoard, so the button and the board agree on which
        // cards belong to it.
        group.ConnectButtons = CardBoard.GroupCells(row, tab);
        group.isButtonGroup = true;
        // The key is also the name of a GroupBetType member. Parsing throws if there is none, so a
        // key changed in CardBoard must be changed in that enum as well.
        group._groupBetTypes = Enum.Parse<GroupButtonKX.GroupBetType>(key);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face.GetComponent<Image>();
        button.OnClick.AddListener(group.ClickBtn);
        return o;
    }

    /// <summary>A card cell: child 0 its shadow, child 1 its background, child 2 its face (value and suit); the
    /// game adds its chip caption as child 3. The pivot is the top centre, where the caption's place is counted from.</summary>
    private static SceneObject CardCell(SceneObject parent, string name, float x, float y, float w, float h, float glyph, bool corner = false)
    {
        var cell = new SceneObject(name, parent);
        cell.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(x + w / 2, y), new Vector2(w, h));
        var shadow = Fill("Shadow", cell);
        // The shadow reaches 6 past the sides, 4 above and 8 below, so it shows most under the
        // card.
        shadow.Transform.OffsetMin = new Vector2(-6, -4);
        shadow.Transform.OffsetMax = new Vector2(6, 8);
        Image(shadow, Color32.White, CardWheelArt.Shadow).Type = ImageType.Sliced;
        Image(Fill("BG", cell), Color32.White, CardWheelArt.CellNormal).Type = ImageType.Sliced;
        var face = Fill("Face", cell);
        // A wheel-panel copy passes its name with the suffix attached, so both lookups have to
        // accept a code with and without it.
        int v = CardBoard.ValueOf(name), s = CardBoard.SuitOf(name);
        // A board cell shows its card along the top; a wheel-panel copy, whose caption covers its middle, in its left corner.
        var valueAt = corner ? new Vector2(glyph * 0.7f, glyph * 0.75f) : new Vector2(w / 2 - glyph * 0.6f, glyph * 0.75f);
        // On a board cell 126 wide with glyph 34, the value is centred at x = 42.6 and the suit at
        // 83.4, both at y = 25.5. On a copy with glyph 20 they stand one above the other at (14,
        // 15) and (14, 38).
        var suitAt = corner ? new Vector2(glyph * 0.7f, glyph * 1.9f) : new Vector2(w / 2 + glyph * 0.6f, glyph * 0.75f);
        Image(Centred("Value", face, valueAt, new Vector2(glyph * 0.85f, glyph)), Color32.White, CardWheelArt.Letter(v)).RaycastTarget = false;
        Image(Centred("Suit", face, suitAt, new Vector2(glyph, glyph)), Color32.White, CardWheelArt.Suit(s)).RaycastTarget = false;
        return cell;
    }

    /// <summary>
    /// The factory makes a caption without a parent and at the large size; its first chip face and
    /// text are starting values.
    /// </summary>
    private static Template CaptionTemplate() => new("kx-chip-caption", () =>
    {
        var caption = new SceneObject("ChipV");
        caption.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, GameJoker.LargeCaption);
        var image = caption.AddComponent<Image>();
        image.Sprite = CardWheelArt.ChipFaces[0];
        // Captions lie over cells and buttons, so neither the picture nor the text may catch the
        // clicks meant for what is below.
        image.RaycastTarget = false;
        var text = Label("Text", Fill("TextBox", caption), GameJoker.PlayCaption, 17, Color32.White, style: FontStyle.Bold);
        text.OutlineWidth = 1.5f;
        text.OutlineColor = new Color32(0, 0, 0, 220);
        text.RaycastTarget = false;
        return caption;
    });

    // ---- the wheel panel: a smaller copy of the board that slides over it once betting closes ----

    private static void BuildWheelPanel(SceneObject area, GameJoker game)
    {
        var holder = Box("WheelPanelHolder", area, BoardX, BoardY, BoardW, BoardH);
        // With the pivot moved to the middle, the position must be given as the centre, (964,
        // 375), to keep the holder on the board's rectangle.
        holder.Transform.Pivot = new Vector2(0.5f, 0.5f);
        holder.Transform.AnchoredPosition = new Vector2(BoardX + BoardW / 2, BoardY + BoardH / 2);
        var panel = new SceneObject("WheelPanel", holder);
        panel.Transform.Stretch();
        Image(panel, Color32.White, CardWheelArt.SolidPanel).Type = ImageType.Sliced;
        // The game gets the inner panel and not the holder, so a slide is measured from the
        // holder, which marks the place of rest.
        game.WheelPanel = panel;
        Label("Title", Box("TitleBox", panel, 0, 6, BoardW, 26), PanelTitle, 18, CardWheelArt.Gold, style: FontStyle.Bold);

        // Places are relative to the panel. Columns start at 122, 242 and 362 and end at 474, just
        // before the money block at 480; rows start at 90, 168, 246 and 324 and end at 394 of the
        // panel's 458.
        const float px = 122, cellW = 112, cellH = 70, pitchX = 120, pitchY = 78, top = 90;
        var columns = Fill("ColumnCopies", panel);
        for (int v = 0; v < CardBoard.Values; v++)
            PanelGroup(columns, CardBoard.ColumnKeys[v], ValueNames[v], px + v * pitchX, 38, cellW, 40, new Vector2(0, 0.2f));
        game.columnWheelPanel = columns;
        var rows = Fill("RowCopies", panel);
        for (int s = 0; s < CardBoard.Suits; s++)
            PanelGroup(rows, CardBoard.RowKeys[s], SuitNames[s], 14, top + s * pitchY, 96, cellH, new Vector2(0, 0.2f));
        game.rowWheelPanel = rows;

        var cells = Fill("CellCopies", panel);
        var copies = new List<SceneObject>();
        foreach (var code in CardBoard.Codes)
        {
            int v = CardBoard.ValueOf(code), s = CardBoard.SuitOf(code);
            // The suffix keeps a copy's name apart from that of the board cell with the same code.
            var copy = CardCell(cells, code + CardBoard.WheelPanelSuffix, px + v * pitchX, top + s * pitchY, cellW, cellH, 20, corner: true);
            var picture = copy.GetChild(1);
            // The animator sits on the background child, so the fade to 0.35 and back leaves the
            // letter and suit, which are in a sibling object, fully visible.
            var anim = picture.AddComponent<Animator>();
            anim.AddState("CellWin", new AnimationClip("CellWin", 0.6f, loop: true)
                .AddCurve("", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.3f, 0.35f), new Keyframe(0.6f, 1))));
            anim.DefaultState = "CellWin";
            picture.AddComponent<SpriteChangeKX>();
            copies.Add(copy);
        }
        game.wheelPanelButtons = copies.ToArray();

        // The second copies of the money texts, for while the panel covers the top bar's view of the board.
        var money = Box("Money", panel, 480, 86, 124, 290);
        // Relative to the money block: balance 0 to 84, in play 96 to 180, win 192 to 256, with 12
        // between them.
        game.Balance1 = PanelCounter(money, "Balance1", BalanceCaption, 0);
        game.txtInPlay1 = PanelCounter(money, "InPlay1", InPlayCaption, 96);
        var (bg, name, amount) = WinLabel(money, "Win1", 0, 192, 124, 64);
        game.playWinWI1 = bg;
        game.winNameTxt1 = name;
        game.winTxt1 = amount;
    }

    /// <summary>
    /// A picture of a group button with no Button or GroupButtonKX, so a click on it books nothing.
    /// The shape decides where the name goes: a column copy has 112 &gt; 2 x 40 and takes the name
    /// at its right, a row copy has 96 &lt; 2 x 70 and takes it along the bottom.
    /// </summary>
    private static void PanelGroup(SceneObject parent, string key, string caption, float x, float y, float w, float h, Vector2 pivot)
    {
        var o = new SceneObject(key + CardBoard.WheelPanelSuffix, parent);
        // As for the real buttons, the pivot's share of the size is added so that the rectangle
        // stays at x, y.
        o.Transform.Set(Vector2.Zero, Vector2.Zero, pivot, new Vector2(x + w * pivot.X, y + h * pivot.Y), new Vector2(w, h));
        Image(o, Color32.White, CardWheelArt.Button(GroupFill, false)).Type = ImageType.Sliced;
        // The caption sits on the left. A wide copy (a column) has room for the name on its right; a narrow one (a
        // row) carries it along its bottom edge, under the chip.
        if (w > h * 2)
            Label("Label", Box("LabelBox", o, 58, 0, w - 62, h), caption, 11, GroupInk, TextAnchor.MiddleRight, FontStyle.Bold);
        else
            Label("Label", Box("LabelBox", o, 4, h - 17, w - 8, 15), caption, 10, GroupInk, style: FontStyle.Bold);
        // The two empty objects bring the children to three, the same count as on the board's
        // buttons and cells, so an object added next has index 3 here too.
        Fill("Spare1", o);
        Fill("Spare2", o);
    }

    /// <summary>
    /// Returns just the amount text, as the caption never changes.
    /// </summary>
    private static Text PanelCounter(SceneObject parent, string name, string caption, float y)
    {
        var box = Box(name + "Box", parent, 0, y, 124, 84);
        Image(box, new Color32(0, 0, 0, 120), ShellArt.RoundedPanel(10));
        Label("Caption", Box("CaptionBox", box, 0, 6, 124, 16), caption, 12, CardWheelArt.Gold);
        return Label(name, Box(name + "Text", box, 0, 26, 124, 50), "0", 24, Color32.White, style: FontStyle.Bold);
    }

    // ---- chip rack and action buttons ----

    private static void BuildChipRack(SceneObject root, GameJoker game)
    {
        var rack = Panel(Box("ChipRackBox", root, BoardX, 614, 340, 96));
        var chips = Box("Chips", rack, 0, 0, 340, 96);
        // Child 0 of the chips, made first so that the ring lies behind them. It starts at (40,
        // 48), the centre of the first chip.
        var highlight = Centred("ChipHighlight", chips, new Vector2(40, 48), new Vector2(78, 78));
        Image(highlight, Color32.White, CardWheelArt.ChipRing).RaycastTarget = false;
        game.chipHighlight = highlight;
        var list = new List<SceneObject>();
        for (int i = 0; i < CardWheelTables.ChipValues.Length; i++)
        {
            int value = CardWheelTables.ChipValues[i];
            // Chips are 62 wide at a pitch of 65. The rack's 340 holds five of them: the fifth is
            // centred at 300 and ends at 331.
            var o = Centred("Chip" + value, chips, new Vector2(40 + i * 65, 48), new Vector2(62, 62));
            // Chosen by position and not by value, so the rack pictures must be in the same order
            // as ChipValues.
            var image = Image(o, Color32.White, CardWheelArt.RackChip(i));
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            var chip = o.AddComponent<BetChipKX>();
            chip.chips = value;
            // Whole thousands are shortened: 5000 reads "5K" and 500 stays "500". The division is
            // an integer one, so chip values from 1000 up should be multiples of 1000 to read
            // exactly.
            var text = Label("Value", o, value >= 1000 ? value / 1000 + "K" : value.ToString(), 16, Color32.White, style: FontStyle.Bold);
            text.OutlineWidth = 1;
            text.OutlineColor = Color32.Black;
            list.Add(o);
        }
        // Same order as ChipValues, left to right, without the highlight ring, so an index here is
        // one less than the child index under the chips object.
        game.selectedChip = list.ToArray();
    }

    private static void BuildActions(SceneObject root, GameJoker game)
    {
        var box = Panel(Box("Actions", root, 1004, 614, 268, 96));
        // The action buttons get no click handler here; the game receives them through its fields.
        game.clearBtn = Action(box, "ClearBtn", "CLEAR", 8, 8, ClearFill);
        game.rebetBtn = Action(box, "RebetBtn", "REPEAT", 92, 8, RepeatFill);
        // Shares its place with REPEAT and is made after it, so it covers REPEAT while both are
        // active. Neither is hidden here, so the game decides which of the two can be seen.
        game.RemoveBtn = Action(box, "RemoveBtn", "REMOVE", 92, 8, RemoveFill);
        game.doubleUpBtn = Action(box, "DoubleBtn", "DOUBLE", 176, 8, DoubleFill);
        game.infoBtn = Action(box, "InfoBtn", "INFO", 92, 52, InfoFill);
        game.BtnEnabled = CardWheelArt.Button(new Color32(196, 148, 52), true);
    }

    /// <summary>
    /// Buttons are 80 x 38, and the callers space them 84 apart (8, 92, 176), which leaves a gap of
    /// 4.
    /// </summary>
    private static Button Action(SceneObject parent, string name, string caption, float x, float y, Color32 fill)
    {
        var o = Box(name, parent, x, y, 80, 38);
        var image = Image(o, Color32.White, CardWheelArt.Button(fill, false));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label("Text", o, caption, 14, Color32.White, style: FontStyle.Bold);
        return button;
    }

    // ---- win dialog ----

    private static SceneObject BuildWinDialog(SceneObject root)
    {
        var o = Centred("WinDialog", root, WheelCentre, new Vector2(380, 250));
        // Solid, so the turning wheel under it does not show through the amounts.
        Image(o, Color32.White, CardWheelArt.SolidPanel).Type = ImageType.Sliced;
        var dialog = o.AddComponent<WinDialog>();
        // The card wheel's win has no triple part (its text stays empty), so only the single and double amounts
        // carry a caption.
        var look = new GameScreenKit.WinDialogLook(380, CardWheelArt.Gold, 30, 170, 150, 140, 22, 14, 166, 36, 22);
        // The parts come back in the order of the captions given, so parts[0] is the single amount
        // and parts[1] the double; swapping the captions means swapping the two fields below.
        var (total, parts) = GameScreenKit.WinDialogBody(o, look, "SINGLE", "DOUBLE");
        dialog.winTxt = total;
        dialog.winSingleTxt = parts[0];
        dialog.winDoubleTxt = parts[1];
        // Made by hand, as the dialog body was asked for two parts. It gives WinDialog a real text
        // to write to, and being empty it shows nothing over the other amounts in the same row.
        dialog.winTripleTxt = Label("Amount2", Box("AmountBox2", o, 0, 166, 380, 36), "", 22, Color32.White, style: FontStyle.Bold);
        // The button is wired to this dialog's own DisableDia, so the component has to be added
        // before this call.
        GameScreenKit.WinDialogOkButton(o, 140, 206, 36, CardWheelArt.Button(GameScreenKit.WinDialogOkFill, true), dialog.DisableDia);
        return o;
    }

    // ---- small helpers ----

    private static SceneObject Panel(SceneObject o) => GameScreenKit.Panel(o, CardWheelArt.Panel);

    /// <summary>A label that lets clicks through to the cell or button under it.</summary>
    private static Text Label(string name, SceneObject parent, string value, float size, Color32 colour,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Regular)
    {
        var text = GameScreenKit.Label(name, parent, value, size, colour, alignment, style);
        text.RaycastTarget = false;
        return text;
    }
}
