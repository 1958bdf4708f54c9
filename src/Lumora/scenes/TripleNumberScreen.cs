/*
 * Builds the whole object tree of the "game90" screen in code: Register hands Build to the
 * runtime's templates, and Build returns a finished root. The Game component is attached to the
 * root first, and the section builders then create their objects and write references to them into
 * its fields, and into Wheel, Highlight, ButtonControl and the panel switch. Most positions are
 * pixel coordinates on a 1280 x 720 canvas, derived from a few shared constants, so moving one
 * region can mean moving its neighbours. The seat grids are created empty here, beside templates
 * for their seats; SeatGridLayout arranges whatever children a grid holds once their number
 * changes.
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
/// Builds the "game90" screen template of the triple-number game: the three-ring wheel with its highlight and
/// power-spin badge on the left, the history strip under it, the three slide-out bet trays (ten singles, the
/// hundred pairs, ten panels of a hundred triples with their tabs, row and column headers and random buttons)
/// on the right, the chip rack and the action buttons at the bottom, and the win dialog. Object names and
/// child order are the ones the game's components look up.
/// </summary>
public static class TripleNumberScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager.game90</c> names it.</summary>
    public const string TemplateName = "game90";

    public const string RoomPrefix = "ROUND ";
    public static readonly string[] TrayTitles = ["SINGLE", "DOUBLE", "TRIPLE"];
    /// <summary>
    /// Indexed by tray, 0 single, 1 double, 2 triple, the same order as TrayTitles, TrayShortTitles
    /// and TrayButtonY. The help panel shows all three lines, and the first one is also the title
    /// of the single tray.
    /// </summary>
    public static readonly string[] TrayHints =
    [
        "SINGLE  pays on the last digit",
        "DOUBLE  pays on the last two digits",
        "TRIPLE  pays on all three digits",
    ];
    public static readonly string[] TrayShortTitles = ["SINGLE  last digit", "DOUBLE  last two digits", "TRIPLE  all three digits"];

    // Canvas regions (1280 x 720, y down). The shell's header takes the top 72 pixels.
    private const float Top = 80;
    /// <summary>
    /// Shared by the wheel, the digit highlight and the win dialog, which all centre themselves on
    /// this x. The wheel's 480-pixel square therefore runs from 78 to 558 across and from 140 to
    /// 620 down.
    /// </summary>
    private static readonly Vector2 WheelCentre = new(318, 380);
    /// <summary>
    /// The rectangle of an open tray. Its right edge, 640 + 492 = 1132, ends 10 pixels before the
    /// button column at 1142.
    /// </summary>
    private const float TrayX = 640, TrayY = 160, TrayW = 492, TrayH = 428;
    private const float TrayButtonX = 1142, TrayButtonW = 126, TrayButtonH = 136;
    /// <summary>
    /// Three buttons of height 136 with gaps of 10 fill exactly the height of a tray: 452 + 136 =
    /// 588 = 160 + 428. A change to TrayY, TrayH or TrayButtonH needs new values here.
    /// </summary>
    private static readonly float[] TrayButtonY = [160, 306, 452];

    private static readonly Color32 ClearFill = new(176, 40, 52), RepeatFill = new(40, 120, 200), DoubleFill = new(220, 140, 20);
    private static readonly Color32 InfoFill = new(90, 70, 160), RemoveFill = new(120, 60, 60), OffFill = new(70, 66, 88);
    /// <summary>
    /// Colours are taken in the order of the chip values and wrap round, so a seventh value would
    /// reuse the first colour.
    /// </summary>
    private static readonly Color32[] ChipFills =
        [new(40, 140, 220), new(220, 60, 60), new(40, 170, 90), new(150, 60, 200), new(230, 150, 20), new(30, 30, 40)];

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "LM1" is joined.</summary>
    public static void Register(EngineRuntime runtime) => runtime.Templates.Register(TemplateName, Build);

    /// <summary>Builds one screen.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(TemplateName);
        root.Transform.Stretch();
        // Must exist before the builders run, since each of them stores its references in this
        // component.
        var game = root.AddComponent<Game>();
        Image(Fill("Background", root), Color32.White, TripleNumberArt.Backdrop);

        // The order of these calls fixes the order of the root's children, and so does the order
        // inside betArea. Keep it when adding a section, because child order is part of what the
        // game's components rely on.
        BuildTopBar(root, game);
        BuildWheel(root, game);
        BuildHistory(root, game);
        var betArea = Fill("BetArea", root);
        BuildTrays(betArea, game);
        BuildChipRack(betArea, game);
        BuildActions(betArea, game);

        var blocker = Fill("ButtonBlocker", betArea);
        // Only the upper left corner is pulled in, to (632, 152), so the blocker reaches from just
        // outside the trays to the lower right corner. That takes in the trays, their buttons, the
        // chip rack and the action buttons.
        blocker.Transform.OffsetMin = new Vector2(TrayX - 8, TrayY - 8);
        var blockImage = Image(blocker, new Color32(0, 0, 0, 90));
        blocker.SetActive(false);
        // The field holds the Image, not the object, so showing the blocker means activating the
        // image's owner, which starts inactive.
        game.ButtonBlocker = blockImage;

        game.betSlotInfoLayer = Fill("BetSlotInfoLayer", root);
        // Unlike the seat prefabs, which are templates, this is a live object already parented to
        // the root.
        game.winDialogPrefab = BuildWinDialog(root);
        game.infoPanel = InfoPanelScreen.Build(root, UIManager.GameType.LUMORA, RulesText);
        var version = Label("Version", Box("VersionBox", root, 8, 700, 160, 18), "", 12, TripleNumberArt.Gold, TextAnchor.MiddleLeft);
        game.gameVersion = version;
        return root;
    }

    // ---- top bar: timer, round, status line, in play, balance, win ----

    private static void BuildTopBar(SceneObject root, Game game)
    {
        var bar = Box("TopBar", root, 0, Top, 1280, 70);
        var timerBox = Panel(Box("TimerBox", bar, 16, 0, 118, 66));
        Label("Caption", Box("CaptionBox", timerBox, 0, 4, 118, 16), "TIME", 13, TripleNumberArt.Gold);
        game.txtTimer = Label("Timer", Box("TimerText", timerBox, 0, 18, 118, 46), "00", 38, Game.TimerOpen, style: FontStyle.Bold);

        var roundBox = Panel(Box("RoundBox", bar, 142, 0, 180, 66));
        Label("Caption", Box("CaptionBox", roundBox, 0, 4, 180, 16), "ROUND", 13, TripleNumberArt.Gold);
        game.txtRoomID = Label("RoomID", Box("RoomText", roundBox, 0, 22, 180, 40), "", 24, Color32.White, style: FontStyle.Bold);

        var status = Panel(Box("StatusBox", bar, 330, 0, 296, 66));
        var msg = Label("Status", Box("StatusText", status, 8, 0, 280, 66), "", 22, Color32.White, style: FontStyle.Bold);
        game.txtMsg = msg;
        // The blink is built for this very text, and the animator that comes back is what the game
        // keeps to drive it.
        game.blinkAnimator = StatusBlink(msg, Game.StatusBlinkState);

        // Counter moves x on after each call, so the call order is the order from left to right:
        // 640, 848 and 1056. The last box ends at 1256, inside the canvas.
        float x = TrayX;
        game.txtInPlay = Counter(bar, "InPlay", "IN PLAY", ref x);
        game.balanceTxt = Counter(bar, "Balance", "BALANCE", ref x);
        game.winTxt = Counter(bar, "Win", "WIN", ref x);
    }

    private static readonly CaptionedValueLook CounterLook = new(TripleNumberArt.Gold, 4, 16, 13, 22, 40, 26);

    private static Text Counter(SceneObject bar, string name, string caption, ref float x)
    {
        // The class name is needed: a plain Counter would find this method first, because a
        // class's own members hide those brought in by using static.
        var text = GameScreenKit.Counter(bar, TripleNumberArt.Panel, name, caption, x, 200, 66, CounterLook);
        // 200 pixels of box plus a gap of 8.
        x += 208;
        return text;
    }

    // ---- the wheel ----

    private static void BuildWheel(SceneObject root, Game game)
    {
        var wheelObject = new SceneObject("Wheel", root);
        // Placed by its upper left corner, so half the size is taken off the centre. Inside this
        // object the middle is (240, 240), the origin that the rings, the centre disc, the pointer
        // and the badge are measured from.
        wheelObject.Transform.Place(Vector2.Zero, WheelCentre - new Vector2(240, 240), new Vector2(480, 480));
        var wheel = wheelObject.AddComponent<Wheel>();
        game.wheel = wheelObject;

        // The rings are nested without gaps: the inner radius of one is the outer radius of the
        // next, and the last one ends at the centre disc. The index 0, 1 or 2 selects both the
        // artwork and the entry in RingSpins.
        Ring(wheelObject, "outerWheel", 0, TripleNumberArt.OuterRadius, TripleNumberArt.MiddleRadius, TripleNumberArt.OuterSections,
            TripleNumberTables.OuterRingFaces, 30);
        Ring(wheelObject, "midWheel", 1, TripleNumberArt.MiddleRadius, TripleNumberArt.InnerRadius, TripleNumberArt.MiddleSections,
            TripleNumberTables.MiddleRingFaces, 26);
        Ring(wheelObject, "innerWheel", 2, TripleNumberArt.InnerRadius, TripleNumberArt.CentreRadius, TripleNumberArt.InnerSections,
            TripleNumberTables.InnerRingFaces, 22);

        var centre = Box("centerWheel", wheelObject, 240 - 66, 240 - 66, 132, 132);
        var picture = Fill("CentreImage", centre);
        Image(picture, Color32.White, TripleNumberArt.Centre);
        // The curves below find this child by the path "CentreGlow", relative to the animator on
        // its parent, so the name has to be changed in both places or in neither.
        var glow = Fill("CentreGlow", centre);
        Image(glow, Color32.White, TripleNumberArt.CentreGlow);
        var animator = centre.AddComponent<Animator>();
        // A slow pulse of 2 seconds. The first and last keys are both 0.9, so the loop restarts
        // without a jump; the spin clip does the same with 0.8.
        animator.AddState(Wheel.IdleState, new AnimationClip(Wheel.IdleState, 2f, loop: true)
            .AddCurve("CentreGlow", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.9f), new Keyframe(1, 1.05f), new Keyframe(2, 0.9f))));
        // Faster and wider than the idle pulse, and it also holds the glow's alpha at 1 for the
        // whole clip.
        animator.AddState(Game.CentreSpinAnimation, new AnimationClip(Game.CentreSpinAnimation, 0.6f, loop: true)
            .AddCurve("CentreGlow", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.8f), new Keyframe(0.3f, 1.3f), new Keyframe(0.6f, 0.8f)))
            .AddCurve("CentreGlow", AnimatedProperty.Alpha, AnimationCurve.Constant(0, 0.6f, 1)));
        animator.DefaultState = Wheel.IdleState;
        wheel.centerWheel = centre;
        game.centreImage = centre;

        // A child of the wheel object and not of a ring, so it stays at the top while the rings
        // turn beneath it.
        var pointer = Box("Pointer", wheelObject, 240 - 18, -2, 36, 44);
        Image(pointer, Color32.White, TripleNumberArt.Pointer);

        var result = Label("Result", Box("ResultBox", centre, 0, 0, 132, 132), "", 40, Color32.White, style: FontStyle.Bold);
        result.OutlineWidth = 2;
        result.OutlineColor = new Color32(60, 20, 0);
        game.Result = result.Owner.GetComponent<Text>()!;

        // Sits 36 pixels below the middle, as y grows downwards. It starts hidden with the sprite
        // at index 1; the wheel gets the whole sprite array as well, so it can show another badge.
        var badge = Centred("PowerSpin", wheelObject, new Vector2(240, 240 + 36), Wheel.PowerBadgeSize);
        var badgeImage = Image(badge, Color32.White, TripleNumberArt.PowerBadges[1]);
        badge.SetActive(false);
        wheel.powerSpinImg = badgeImage;
        wheel.powerValSprite = TripleNumberArt.PowerBadges;

        wheel.coinPSPrefab = CoinBurst("lm-coins", TripleNumberArt.Coin, coins => coins.AddComponent<LMParticleSystem>());

        BuildHighlight(root, game);
    }

    /// <summary>
    /// Creates one ring with its picture, its spin settings and ten digit labels. The faces array
    /// must hold at least ten digits, ordered by position from the top.
    /// </summary>
    private static void Ring(SceneObject wheel, string name, int index, float outer, float inner, Color32[] colours, int[] faces, float fontSize)
    {
        var sprite = TripleNumberArt.Ring(index, outer, inner, colours);
        // Rings turn about their centre: the pivot sits at the wheel's middle.
        var ring = Centred(name, wheel, new Vector2(240, 240), new Vector2(sprite.Width, sprite.Height));
        // The picture ignores the pointer, so a ring never takes a click from what lies under it.
        Image(ring, Color32.White, sprite).RaycastTarget = false;
        var spin = ring.AddComponent<SpinWheelnew>();
        // Ten zero entries, one for each section of the ring.
        spin.prize = Enumerable.Repeat(0, 10).ToList();
        // The digit lookup comes from the same faces array that the labels below are written from,
        // so the spin target and the digits on show stay in agreement. Passing different arrays to
        // the two would make a ring stop on the wrong digit.
        spin.gameItemNumber = TripleNumberTables.SectionOfDigit(faces);
        var (turns, perTurn, clockwise) = TripleNumberTables.RingSpins[index];
        spin.randomTime = turns;
        spin.swNum = perTurn;
        spin.plus = clockwise;
        // Progress runs from 0 to 1 over the spin. The slope is 2.2 at the start and 0 at the end,
        // so the ring sets off fast and comes to rest smoothly.
        spin.animationCurves = [new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(1, 1, 0, 0))];

        // Halfway between the two edges, which centres each digit in the coloured band.
        float radius = (outer + inner) / 2f;
        float c = sprite.Width / 2f;
        for (int k = 0; k < 10; k++)
        {
            // Ten faces at 36 degrees each, going anticlockwise from the top. Face 0 lies straight
            // up at (c, c - radius); face 1 at -36 degrees has a sine of about -0.59 and a cosine
            // of about 0.81, so it lies up and to the left.
            float degrees = -36f * k;
            float rad = degrees * MathF.PI / 180f;
            var at = new Vector2(c + MathF.Sin(rad) * radius, c - MathF.Cos(rad) * radius);
            var label = Centred("Face" + k, ring, at, new Vector2(44, 36));
            // The same angle that placed the label also turns it, so each digit is aligned with
            // its own section instead of standing upright on the screen.
            label.Transform.Rotation = degrees;
            var text = Label("Digit", label, faces[k].ToString(), fontSize, Color32.White, style: FontStyle.Bold);
            text.ShadowColor = new Color32(0, 0, 0, 160);
            text.ShadowOffset = new Vector2(1, 2);
        }
    }

    private static void BuildHighlight(SceneObject root, Game game)
    {
        // 111 is half the width of 222, so the strip is centred under the wheel's middle.
        var h = Box("Highlight", root, WheelCentre.X - 111, WheelCentre.Y + 118, 222, 70);
        var highlight = h.AddComponent<Highlight>();

        var bg = Fill("HighLightBG", h);
        Image(bg, new Color32(10, 6, 30, 220), TripleNumberArt.Panel);
        var digits = Fill("HighlightG", h);
        for (int i = 0; i < 3; i++)
        {
            // Boxes of 58 pixels start at 12, 82 and 152, which leaves 12 pixels free on either
            // side of the 222-pixel strip.
            var t = Label("Digit" + i, Box("DigitBox" + i, digits, 12 + i * 70, 6, 58, 58), "", 40, TripleNumberArt.Gold, style: FontStyle.Bold);
            t.OutlineWidth = 1.5f;
            t.OutlineColor = new Color32(80, 30, 0);
        }
        var frame = Fill("Frame", h);
        var frameImage = Image(frame, Color32.White, TripleNumberArt.Frame);
        frameImage.Type = ImageType.Sliced;
        var animator = frame.AddComponent<Animator>();
        // A gentle pulse of the frame alone. The empty path in the curve means the object that
        // carries the animator, so the background and the digits keep their size.
        animator.AddState(Highlight.FrameState, new AnimationClip(Highlight.FrameState, 0.8f, loop: true)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.4f, 1.06f), new Keyframe(0.8f, 1))));
        highlight.HighLightBG = bg;
        highlight.HighlightG = digits;
        highlight.frame = frame;
        highlight.frameImage = TripleNumberArt.Frame;
        game.highlight = h;
    }

    // ---- history strip: ten columns of the last draws, one row per digit ----

    private static void BuildHistory(SceneObject root, Game game)
    {
        var strip = Panel(Box("History", root, 16, 612, 610, 100));
        Label("Caption", Box("CaptionBox", strip, 0, 2, 610, 14), "LAST DRAWS", 12, TripleNumberArt.Gold);
        // Stored row by row: the text for row r and column c is at r * 10 + c, so the third digit
        // of column 4 is at 24. Code that fills the strip has to use the same formula.
        var tiles = new Text[30];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 10; col++)
        {
            var tile = Box("H" + (row * 10 + col), strip, 10 + col * 59.5f, 18 + row * 26, 54, 24);
            // The row picks the colour, so each digit position of a draw has its own.
            Image(tile, row == 0 ? new Color32(178, 24, 48) : row == 1 ? new Color32(26, 120, 70) : new Color32(40, 60, 170), ShellArt.RoundedPanel(6));
            tiles[row * 10 + col] = Label("Text", tile, "", 17, Color32.White, style: FontStyle.Bold);
        }
        game.gamePlayHis = tiles;
    }

    // ---- trays ----

    private static void BuildTrays(SceneObject betArea, Game game)
    {
        // Occupies exactly the rectangle of an open tray, so it is what the player sees there
        // while no tray is out.
        var help = Panel(Box("TrayHelp", betArea, TrayX, TrayY, TrayW, TrayH));
        for (int i = 0; i < 3; i++)
            Label("Hint" + i, Box("HintBox" + i, help, 20, 120 + i * 56, TrayW - 40, 40), TrayHints[i], 20, Color32.White);
        Label("Title", Box("TitleBox", help, 0, 40, TrayW, 50), "PLACE YOUR CHIPS", 30, TripleNumberArt.Gold, style: FontStyle.Bold);
        Label("Tap", Box("TapBox", help, 0, 330, TrayW, 40), "Open a tray on the right to bet", 18, new Color32(200, 190, 230));

        // Created ahead of the trays, which puts it before them in child order, although its
        // buttons are only added further down, once the control and the trays exist.
        var trayButtons = new SceneObject("TrayButtons", betArea);
        trayButtons.Transform.Stretch();
        var controlObject = new SceneObject("ButtonControl", betArea);
        controlObject.Transform.Stretch();
        var control = controlObject.AddComponent<ButtonControl>();
        game.buttonControl = controlObject;
        control.open = TripleNumberArt.ArrowOpen;
        control.close = TripleNumberArt.ArrowClose;

        var markers = new SceneObject("TrayMarks", betArea);
        markers.Transform.Stretch();
        // The marks name tray centres, hence the added half sizes. This one is at x = 1946, well
        // beyond the right edge of the canvas.
        control.defaultLeftPos = Mark(markers, "DefaultPos", new Vector2(1700 + TrayW / 2, TrayY + TrayH / 2));
        for (int b = 0; b < 3; b++)
        {
            // Start is x = 1388, where a tray's left edge meets the left edge of the button column
            // at 1142. End is x = 886, where the left edge is at 640. All three trays share both
            // places, so two open trays would lie on top of each other.
            control.startPos[b] = Mark(markers, "Start" + b, new Vector2(TrayButtonX + TrayW / 2, TrayY + TrayH / 2));
            control.endPos[b] = Mark(markers, "End" + b, new Vector2(TrayX + TrayW / 2, TrayY + TrayH / 2));
        }

        var single = TrayPanel(betArea, "SingleTray");
        game.singleBetContainer = SingleGrid(single);
        // Has the same 84 x 84 size as the cells that SingleGrid sets up.
        game.singleBetSlotPrefab = SeatTemplate("lm-single-seat", 84, 84, 25);

        var dbl = TrayPanel(betArea, "DoubleTray");
        game.doubleBetContainer = NumberGrid(dbl, "Container", 2, 0, out _);
        // The grid layout gives a seat its cell size, 40 x 28, when it arranges it, so the height
        // of 30 holds only until then. The triple seats behave the same way.
        game.doubleBetSlotPrefab = SeatTemplate("lm-double-seat", 40, 30, 18);
        // The game's own array of counts decides how many buttons there are and what they say, so
        // the returned array lines up with it index by index.
        game.secLeftRandom = RandomButtons(dbl, game.sec2RandBetChips);

        var triple = TrayPanel(betArea, "Triple");
        game.tripleBetContainer = triple;
        game.rightPanel = triple;
        var panels = triple.AddComponent<tripleNumberPanelSwitch>();
        BuildTabs(triple, panels);
        for (int n = 0; n < 10; n++)
        {
            // Named "000Pan", "100Pan" up to "900Pan". Each panel fills the tray, so they lie on
            // one another and only the first starts active; the tabs switch between them.
            var pan = Fill(TriplePrefix(n) + "Pan", triple);
            NumberGrid(pan, "InnerFrame", 3, n, out _);
            panels.tripleNumberPan[n] = pan;
            pan.SetActive(n == 0);
        }
        game.tripleBetSlotPrefab = SeatTemplate("lm-triple-seat", 40, 30, 18);
        game.secRightRandom = RandomButtons(triple, game.sec3RandBetChips);

        // Tray buttons, stacked at the right edge: each slides its tray out to the left of the column.
        for (int b = 0; b < 3; b++)
        {
            // A separate copy for the listener. The loop variable is shared by all closures and is
            // 3 once the loop ends, so capturing b would make every button ask for tray 3.
            int tray = b;
            var o = Box("BetButton" + b, trayButtons, TrayButtonX, TrayButtonY[b], TrayButtonW, TrayButtonH);
            var image = Image(o, Color32.White, TripleNumberArt.Button(new Color32(60, 30, 110), true));
            image.Type = ImageType.Sliced;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => control.ButtonContainersOpen(tray));
            Label("Title", Box("TitleBox", o, 0, 8, TrayButtonW, 26), TrayTitles[b], 18, TripleNumberArt.Gold, style: FontStyle.Bold);
            var arrow = Box("Arrow", o, 6, 10, 22, 22);
            control.BetTrayArrows[b] = Image(arrow, Color32.White, TripleNumberArt.ArrowOpen);
            var labels = TrayLabels(o, "Labels", 40);
            // The single tray shows its totals only on its button. Double and triple have two sets
            // each: index 0 on the button, filled here, and index 1 in the tray's title row,
            // filled after the loop.
            if (b == 0) control.single = labels;
            else if (b == 1) control.doubles[0] = labels;
            else control.triple[0] = labels;
            control.BetButtons[b] = o;
        }
        // Each grid tray repeats its kind's totals in its title row.
        TrayTitle(dbl, TrayShortTitles[1], 8);
        // The title ends at x = 236 and these labels run from 242 to 482, so the two share a row.
        // The triple tray puts its own row lower, at 36 and 38, because its tabs take the space
        // from 4 to 34.
        control.doubles[1] = TrayLabels(dbl, "HeaderLabels", 10, TrayW - 250, compact: true);
        TrayTitle(triple, TrayShortTitles[2], 36);
        control.triple[1] = TrayLabels(triple, "HeaderLabels", 38, TrayW - 250, compact: true);
        // Leaves the array with exactly the two filled entries, whatever length it had before.
        control.triple = [control.triple[0], control.triple[1]];

        // While a tray covers the buttons below its own, these stand in for them: a click switches trays.
        for (int i = 0; i < 2; i++)
            control.singleBetClose[i] = SwitchOverlay(trayButtons, "SingleClose" + i, i + 1, control);
        control.doubleBetClose = SwitchOverlay(trayButtons, "DoubleClose", 2, control);
    }

    private static SceneObject TrayPanel(SceneObject betArea, string name)
    {
        // Pivot at the centre: the tray markers name where a tray's centre goes.
        var tray = Box(name, betArea, TrayX + TrayW / 2, TrayY + TrayH / 2, TrayW, TrayH);
        // Has to go with the centre coordinates passed to Box, (886, 374). With the pivot left in
        // a corner the tray would stand half its size too far right and down, and would miss the
        // marks when it slides.
        tray.Transform.Pivot = new Vector2(0.5f, 0.5f);
        Image(tray, Color32.White, TripleNumberArt.TrayPanel).Type = ImageType.Sliced;
        return tray;
    }

    private static SceneObject SingleGrid(SceneObject tray)
    {
        Label("Title", Box("TitleBox", tray, 0, 10, TrayW, 30), TrayHints[0], 20, TripleNumberArt.Gold, style: FontStyle.Bold);
        var container = Box("Container", tray, 16, 110, TrayW - 32, 200);
        var grid = container.AddComponent<SeatGridLayout>();
        // Five cells of 84 with gaps of 8 take 452 of the 460 pixels, and two rows with a gap of
        // 16 take 184 of the 200, so the container holds ten seats.
        grid.Columns = 5;
        grid.CellSize = new Vector2(84, 84);
        grid.Spacing = new Vector2(8, 16);
        return container;
    }

    /// <summary>A 10 x 10 grid with its column headers above, row headers to the left and the seats' parent.</summary>
    private static SceneObject NumberGrid(SceneObject parent, string containerName, int section, int tab, out SceneObject headers)
    {
        // The grid ends at y = 86 + 300 = 386, just above the random buttons, which begin at 388.
        // Taller cells would run into them.
        const float left = 40, top = 86, cellW = 42, cellH = 30;
        headers = new SceneObject("Headers", parent);
        headers.Transform.Stretch();
        var rows = Box("Rows", headers, left - 34, top, 30, cellH * 10);
        var cols = Box("Columns", headers, left, top - 24, cellW * 10, 22);
        for (int g = 0; g < 10; g++)
        {
            Header(rows, g, new Vector2(0, g * cellH), new Vector2(30, cellH - 2), section, row: true, tab);
            Header(cols, g, new Vector2(g * cellW, 0), new Vector2(cellW - 2, 22), section, row: false, tab);
        }
        var container = Box(containerName, parent, left, top, cellW * 10, cellH * 10);
        var grid = container.AddComponent<SeatGridLayout>();
        grid.Columns = 10;
        // Cell plus spacing gives back the pitch of 42 x 30 that the headers are placed with.
        // Change one without the other and the headers no longer line up with their rows and
        // columns.
        grid.CellSize = new Vector2(cellW - 2, cellH - 2);
        grid.Spacing = new Vector2(2, 2);
        return container;
    }

    private static void Header(SceneObject parent, int g, Vector2 at, Vector2 size, int section, bool row, int tab)
    {
        // The component is given the section, the direction and the tab, but not g. The row or
        // column number is present only in the object's name and its label, so the plain digit as
        // a name should be kept.
        var o = new SceneObject(g.ToString(), parent);
        o.Transform.Place(Vector2.Zero, at, size);
        var image = Image(o, Color32.White, TripleNumberArt.Button(new Color32(90, 60, 150), false));
        image.Type = ImageType.Sliced;
        var header = o.AddComponent<GroupBtnScript>();
        // 2 for the pair grid and 3 for the triple grids. The tab matters for triples, where it
        // tells the hundred, 0 to 9; the pair grid passes 0.
        header.section = section;
        header.row = row;
        header.tab = tab;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(header.btnClick);
        Label("Text", o, (row ? "R" : "C") + g, 12, Color32.White, style: FontStyle.Bold);
    }

    private static Button[] RandomButtons(SceneObject tray, int[] counts)
    {
        var area = Box("Random", tray, 20, TrayH - 40, TrayW - 40, 34);
        Label("Caption", Box("CaptionBox", area, 0, 0, 70, 34), "RANDOM", 13, TripleNumberArt.Gold, style: FontStyle.Bold);
        var buttons = new Button[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            // Buttons of 48 at a pitch of 53, starting at 74, fit seven to a row: the seventh ends
            // at 440 of 452, an eighth would stick out.
            var o = Box("Rand" + i, area, 74 + i * 53, 2, 48, 30);
            var image = Image(o, Color32.White, RandomOff);
            image.Type = ImageType.Sliced;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            Label("Text", o, counts[i].ToString(), 15, Color32.White, style: FontStyle.Bold);
            buttons[i] = button;
        }
        return buttons;
    }

    private static void BuildTabs(SceneObject triple, tripleNumberPanelSwitch panels)
    {
        // The sprites are set before the loop, because each new tab is drawn with disableSprite.
        panels.enableSprite = TripleNumberArt.Button(new Color32(255, 206, 84), true);
        panels.disableSprite = TripleNumberArt.Button(new Color32(70, 50, 120), false);
        panels.betSprite = TripleNumberArt.Button(new Color32(40, 170, 90), true);
        panels.highlightedSprite = TripleNumberArt.Button(new Color32(120, 90, 190), false);
        var tabs = Box("Tabs", triple, 8, 4, TrayW - 16, 30);
        for (int n = 0; n < 10; n++)
        {
            // A copy for the listener, as with the tray buttons, so that each tab opens its own
            // panel.
            int panel = n;
            var o = new SceneObject("Tab" + n, tabs);
            // All tabs start at the unselected height with the disabled sprite, including tab 0,
            // whose panel is the one that starts active. Ten tabs at a pitch of 47.6 end at 473.4
            // of 476.
            o.Transform.Place(Vector2.Zero, new Vector2(n * 47.6f, tripleNumberPanelSwitch.UnselectedTabY), new Vector2(45, 26));
            var image = Image(o, Color32.White, panels.disableSprite);
            image.Type = ImageType.Sliced;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            // Without the tint, a tab's look depends only on the sprite it is given, so the four
            // state colours appear unaltered.
            button.UseColorTint = false;
            button.OnClick.AddListener(() => panels.panSwitcher(panel));
            var label = Label("Text", o, TriplePrefix(n), 13, Color32.White, style: FontStyle.Bold);
            label.ShadowColor = Color32.Black;
            label.ShadowOffset = new Vector2(1, 1);
            o.AddComponent<Tab>();
            panels.tripleBetTabHeader[n] = o;
        }
    }

    /// <summary>
    /// Zero needs its own case, since 0 * 100 would print as "0"; 3 gives "300". The result is both
    /// the tab's label and the first part of the panel's name.
    /// </summary>
    private static string TriplePrefix(int n) => n == 0 ? "000" : (n * 100).ToString();

    private static void TrayTitle(SceneObject tray, string text, float y) =>
        Label("Title", Box("TitleBox", tray, 14, y, TrayW - 270, 24), text, 15, TripleNumberArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);

    /// <summary>A kind's PLAY and WIN labels: stacked on a tray button, side by side in a tray's title row.</summary>
    private static buttonTray TrayLabels(SceneObject parent, string name, float y, float x = 0, bool compact = false)
    {
        float w = compact ? 240 : TrayButtonW;
        var o = Box(name, parent, x, y, w, compact ? 22 : 90);
        var tray = o.AddComponent<buttonTray>();
        (float X, float Y, float W, float H) playAt = compact ? (0, 0, 118, 22) : (4, 0, w - 8, 40);
        (float X, float Y, float W, float H) winAt = compact ? (122, 0, 118, 22) : (4, 44, w - 8, 40);
        // Each highlight and its text are siblings in equal boxes, the highlight created first.
        // Hiding the highlight therefore leaves the amount visible.
        var play = Box("PlayHighlight", o, playAt.X, playAt.Y, playAt.W, playAt.H);
        Image(play, new Color32(40, 170, 90, 150), ShellArt.RoundedPanel(6));
        var win = Box("WinHighlight", o, winAt.X, winAt.Y, winAt.W, winAt.H);
        Image(win, new Color32(255, 206, 84, 170), ShellArt.RoundedPanel(6));
        tray.playHightlight = play;
        tray.winHightlight = win;
        tray.PlayTxt = Label("PlayTxt", Box("PlayBox", o, playAt.X, playAt.Y, playAt.W, playAt.H), ButtonControl.PlayPrefix + "0", compact ? 13 : 16, Color32.White, style: FontStyle.Bold);
        tray.winTxt = Label("WinTxt", Box("WinBox", o, winAt.X, winAt.Y, winAt.W, winAt.H), ButtonControl.WinPrefix + "0", compact ? 13 : 16, TripleNumberArt.Gold, style: FontStyle.Bold);
        var animator = o.AddComponent<Animator>();
        // Plays once: two pulses to 1.15, at 0.3 and 0.9 seconds, ending at normal size so that
        // nothing has to be reset afterwards.
        animator.AddState(ButtonControl.WinAnimation, new AnimationClip(ButtonControl.WinAnimation, 1.2f)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.3f, 1.15f), new Keyframe(0.6f, 1), new Keyframe(0.9f, 1.15f), new Keyframe(1.2f, 1))));
        return tray;
    }

    private static SceneObject SwitchOverlay(SceneObject parent, string name, int tray, ButtonControl control)
    {
        // Same rectangle as the button it stands in for. The listener can capture tray directly,
        // because each call has its own parameter.
        var o = Box(name, parent, TrayButtonX, TrayButtonY[tray], TrayButtonW, TrayButtonH);
        var image = Image(o, Color32.White, TripleNumberArt.Button(new Color32(36, 20, 70), false));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => control.ButtonContainersOpen(tray));
        Label("Text", o, TrayTitles[tray], 18, TripleNumberArt.Gold, style: FontStyle.Bold);
        o.SetActive(false);
        return o;
    }

    /// <summary>Top of a seat's amount box, as a share of the seat's height from its top.</summary>
    private const float AmountTop = 0.4f;

    /// <summary>
    /// The objects are created inside the factory, so every run makes a separate seat whose button
    /// calls the UISetup of that same seat.
    /// </summary>
    private static Template SeatTemplate(string name, float w, float h, float labelSize) => new(name, () =>
    {
        var seat = new SceneObject("Seat");
        seat.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        var image = seat.AddComponent<Image>();
        image.Sprite = TripleNumberArt.SeatGreenImg;
        image.Type = ImageType.Sliced;
        var ui = seat.AddComponent<UISetup>();
        var button = seat.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(ui.numberSelection);
        var label = Label("Label", Fill("LabelBox", seat), "", labelSize, Color32.Black, style: FontStyle.Bold);
        label.OutlineColor = Color32.White;
        label.OutlineWidth = 1;
        // The amount sits in the seat's lower part: on a seat with a bet the label stays at the top, readable
        // above the amount instead of under it.
        var amount = Label("Amount", Fill("AmountBox", seat), "", 16, Color32.Black, style: FontStyle.Bold);
        // The amount box starts 40 percent down: about 34 pixels on a seat 84 high, about 11 on
        // one 28 high. The left edge stays at 0.
        amount.Transform.AnchorMin = new Vector2(0, AmountTop);
        return seat;
    });

    // ---- chip rack and action buttons ----

    private static void BuildChipRack(SceneObject betArea, Game game)
    {
        var rack = Panel(Box("ChipRackBox", betArea, TrayX, 600, 372, 110));
        var chips = Box("Chips", rack, 0, 0, 372, 110);
        // A child of betArea and not of the chip container, so its position is in canvas
        // coordinates. It lies over a chip but ignores the pointer, so the chip beneath still gets
        // the click.
        var highlight = Box("ChipHighlight", betArea, 0, 0, 84, 84);
        Image(highlight, Color32.White, TripleNumberArt.ChipRing).RaycastTarget = false;
        game.chipHighLight = highlight;
        var list = new List<SceneObject>();
        for (int i = 0; i < TripleNumberTables.ChipValues.Length; i++)
        {
            int value = TripleNumberTables.ChipValues[i];
            var o = new SceneObject("Chip" + value, chips);
            o.Transform.Place(new Vector2(0, 0.5f), new Vector2(10 + i * 60, 0), new Vector2(56, 56));
            o.Transform.Pivot = new Vector2(0.5f, 0.5f);
            // Replaces the position given to Place, which named the left edge. With the pivot in
            // the middle, the centre is 10 + 28 = 38 for the first chip and 60 more for each next
            // one, so the third is at 158. Six chips fit the rack's 372 pixels.
            o.Transform.AnchoredPosition = new Vector2(38 + i * 60, 0);
            var image = Image(o, Color32.White, TripleNumberArt.Chip(ChipFills[i % ChipFills.Length]));
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            var chip = o.AddComponent<BetChipLM>();
            chip.chips = value;
            // Values from 1000 up are shortened by whole-number division: 5000 reads "5K", while
            // 500 stays "500".
            var text = Label("Value", o, value >= 1000 ? value / 1000 + "K" : value.ToString(), 15, Color32.White, style: FontStyle.Bold);
            text.OutlineWidth = 1;
            text.OutlineColor = Color32.Black;
            list.Add(o);
        }
        game.selectedChip = list.ToArray();
        // The marker starts on the first chip; the rack places it again on every selection.
        // Centred like the chips, so the rack's "move the ring to the chip" lines the two centres up.
        highlight.Transform.Place(Vector2.Zero, new Vector2(TrayX + 38, 600 + 55), new Vector2(84, 84));
        highlight.Transform.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static void BuildActions(SceneObject betArea, Game game)
    {
        var box = Panel(Box("Actions", betArea, 1020, 600, 250, 110));
        game.clearBtn = Action(box, "ClearBtn", "CLEAR", 8, 8, ClearFill, out game.clearBtnEnabled);
        game.rebetBtn = Action(box, "RebetBtn", "REPEAT", 128, 8, RepeatFill, out game.rebetBtnEnabled);
        // Takes the same place as REPEAT, so only one of the two can be seen and clicked properly
        // at a time. This method leaves both active.
        game.doubleUpBtn = Action(box, "DoubleBtn", "DOUBLE", 128, 8, DoubleFill, out game.doubleUpBtnEnabled);
        game.RemoveBtn = Action(box, "RemoveBtn", "REMOVE", 8, 58, RemoveFill, out game.removeEnabled);
        game.infoBtn = Action(box, "InfoBtn", "INFO", 128, 58, InfoFill, out game.infoBtnEnabled);
        game.redImg = TripleNumberArt.SeatRedImg;
        game.greenImg = TripleNumberArt.SeatGreenImg;
        game.redSelectedImg = TripleNumberArt.SeatRedSelected;
        game.greenSelectedImg = TripleNumberArt.SeatGreenSelected;
        // With the sprite below, the two looks of the random buttons. They are built with the
        // disabled one, so both uses of RandomOff must stay the same picture.
        game.randSpritesEnabled = TripleNumberArt.Button(new Color32(230, 150, 20), true);
        game.randSpritesDisabled = RandomOff;
    }

    private static Sprite RandomOff => TripleNumberArt.Button(new Color32(60, 50, 100), false);

    private static Button Action(SceneObject parent, string name, string caption, float x, float y, Color32 fill, out Sprite? enabled)
    {
        var o = Box(name, parent, x, y, 114, 44);
        // The button starts in its grey disabled look. The coloured sprite is not applied here but
        // handed back through enabled, for the game to swap in.
        var image = Image(o, Color32.White, TripleNumberArt.Button(OffFill, false));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label("Text", o, caption, 17, Color32.White, style: FontStyle.Bold);
        enabled = TripleNumberArt.Button(fill, true);
        return button;
    }

    // ---- win dialog and information panel ----

    private static SceneObject BuildWinDialog(SceneObject root)
    {
        var o = Box("WinDialog", root, WheelCentre.X - 200, 230, 400, 280);
        // Opaque: the dialog stands over the wheel, whose digits would show through the amounts.
        Image(o, Color32.White, TripleNumberArt.TrayPanel).Type = ImageType.Sliced;
        o.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, this point is the centre: 318 - 200 = 118 and 370 - 140 =
        // 230, the same corner that Box was given. Pivot and position have to change together, or
        // the dialog shifts by half its size.
        o.Transform.AnchoredPosition = new Vector2(WheelCentre.X, 370);
        var dialog = o.AddComponent<WinDialog>();
        var look = new GameScreenKit.WinDialogLook(400, TripleNumberArt.Gold, 20, 124, 112, 150, 24, 15, 178, 40, 24);
        // The parts come back in the order of the captions, which the three assignments below
        // depend on.
        var (total, parts) = GameScreenKit.WinDialogBody(o, look, "SINGLE", "DOUBLE", "TRIPLE");
        dialog.winTxt = total;
        dialog.winSingleTxt = parts[0];
        dialog.winDoubleTxt = parts[1];
        dialog.winTripleTxt = parts[2];
        GameScreenKit.WinDialogOkButton(o, 150, 228, 40, TripleNumberArt.Button(GameScreenKit.WinDialogOkFill, true), dialog.DisableDia);
        return o;
    }

    /// <summary>The rules the information panel shows for this game.</summary>
    public const string RulesText =
        "Put chips on single digits, pairs and triples while the countdown runs.\n\n"
        + "SINGLE pays when it matches the last digit of the draw, DOUBLE the last two digits, TRIPLE all three.\n\n"
        + "REPEAT books the last round's bets again, DOUBLE doubles what you have booked, REMOVE takes chips off "
        + "one click at a time (or right-click a seat). Betting closes at 5 seconds.";

    /// <summary>
    /// Binds this game's panel sprite. As in Counter, the class name keeps the call from finding
    /// this method itself.
    /// </summary>
    private static SceneObject Panel(SceneObject o) => GameScreenKit.Panel(o, TripleNumberArt.Panel);
}

/// <summary>Places its children in rows of <see cref="Columns"/> cells, in child order (the seats of a grid).</summary>
public class SeatGridLayout : Component
{
    /// <summary>
    /// Must be at least 1: Arrange divides by it, and zero would throw as soon as there is a child
    /// to place.
    /// </summary>
    public int Columns = 10;
    public Vector2 CellSize = new(40, 30);
    public Vector2 Spacing = new(2, 2);

    /// <summary>
    /// The child count at the last layout. -1 can't equal a real count, so the first LateUpdate
    /// always arranges.
    /// </summary>
    private int _laidOut = -1;

    protected override void LateUpdate()
    {
        // Only a change in the number of children triggers a new layout. After swapping one child
        // for another, reordering them or changing the cell size, call Arrange directly.
        if (_laidOut == Owner.ChildCount) return;
        Arrange();
    }

    /// <summary>Lays the children out now.</summary>
    public void Arrange()
    {
        int i = 0;
        foreach (var child in Owner.Children)
        {
            // Skipped without advancing i, so the children that follow close up and leave no hole.
            if (child.IsDestroyed) continue;
            int r = i / Columns, c = i % Columns;
            // With 5 columns, cells of 84 x 84 and spacing of 8 x 16, child 7 falls in row 1,
            // column 2, and is placed at x = 2 * 92 = 184 and y = 100. The call also sets the
            // child's size to the cell's.
            child.Transform.Place(Vector2.Zero, new Vector2(c * (CellSize.X + Spacing.X), r * (CellSize.Y + Spacing.Y)), CellSize);
            i++;
        }
        // Counts destroyed children that are still listed, to match the test in LateUpdate. When
        // they leave the list the count changes and the grid is laid out once more.
        _laidOut = Owner.ChildCount;
    }
}
