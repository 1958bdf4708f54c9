/*
 * Assembles the horse-race screen as a tree of scene objects and hands the finished root to the
 * template registry, which calls Build for a new screen. Build adds the GameRokan component first,
 * then passes it through the section builders, which create the objects and store references to
 * them in its fields. The betting and race views fill the same rectangle: the race view is left
 * inactive, so the screen opens on betting. Nothing here runs the game or attaches click handlers;
 * other components do that through the stored references, object names and child positions.
 * Coordinates are canvas pixels measured from the parent's top left, with y growing downwards.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.GameScreenKit;

namespace Corvex;

/// <summary>
/// Builds the "gameHR1" screen template of the horse-race game: the timer ring, race number, status line, in-play
/// and win counters along the top; the strip of past winners; the betting view (ten horse buttons, the chip rack,
/// CLEAR/REPEAT and DOUBLE) and, in the same place, the race view (the scrolling track with its ten runners, the
/// start panel, the winning number and the live board); the previous-winner panel, the win dialog and the
/// information panel (<see cref="HorseRaceInfoScreen"/>). Object names and child order are the ones the game's
/// components look up.
/// </summary>
public static class HorseRaceScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameHR1";

    public const string StartCaption = "AND THEY'RE OFF!";
    public const string NoBetCaption = "TAP TO BET";
    public const string BoardTitle = "LIVE RACE";
    public const string ScoreTitle = "LAST WINNERS";
    public const string WinnerCaption = "WINNER";
    /// <summary>
    /// Serves as state name, clip name and default state of the start panel's animator, so the
    /// three cannot drift apart.
    /// </summary>
    public const string CountdownPulse = "Pulse";

    // Canvas regions (1280 x 720, y down). The shell's header takes the top 72 pixels.
    private const float BarY = 78, BarH = 76;
    /// <summary>
    /// The bands are stacked by hand with 6 pixel gaps: the bar ends at 154, the strip runs from
    /// 160 to 216, and the section from 222 to 720, the canvas bottom. Making one band taller means
    /// moving those below it.
    /// </summary>
    private const float ScoreY = 160, ScoreH = 56;
    private const float SectionY = 222, SectionH = 498;
    private const float ButtonW = 242, ButtonH = 150;
    private const float TimerRing = 76, DigitW = 22, DigitH = 44;

    private static readonly Color32 ClearFill = new(176, 40, 52), RepeatFill = new(40, 120, 200), DoubleFill = new(220, 140, 20);
    /// <summary>The INFO button's fill, which the information panel's view and today buttons share.</summary>
    internal static readonly Color32 InfoFill = new(60, 110, 160);

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "HR1" is joined.</summary>
    public static void Register(EngineRuntime runtime) => runtime.Templates.Register(TemplateName, Build);

    /// <summary>Builds one screen.</summary>
    public static SceneObject Build()
    {
        // The root is stretched to its parent, while the sections under it are placed in fixed
        // 1280 x 720 coordinates.
        var root = new SceneObject(TemplateName);
        root.Transform.Stretch();
        var game = root.AddComponent<GameRokan>();
        BuildSounds(root);
        Image(Fill("Background", root), Color32.White, HorseRaceArt.Backdrop);

        // The order of these calls sets the child order, which also decides what lies on top. The
        // background comes first and the dialogs last, so the win dialog covers the track rather
        // than the reverse.
        game.horselist = BuildHorseList();
        BuildTopBar(root, game);
        BuildScoreCard(root, game);
        BuildBettingSection(root, game);
        BuildTrackSection(root, game);
        game.winDialog = BuildWinDialog(root);
        game.infoPanel = HorseRaceInfoScreen.Build(root);
        return root;
    }

    /// <summary>
    /// Gives one record per entry in HorseNames. The record's index counts from 1 while the art
    /// lookups count from 0: the first horse has index 1 but takes Badge(0), Finish(0) and
    /// Photo(0).
    /// </summary>
    private static HorseData[] BuildHorseList()
    {
        var list = new HorseData[HorseRaceTables.HorseNames.Length];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = new HorseData
            {
                name = HorseRaceTables.HorseNames[i],
                index = i + 1,
                badgeBG = HorseRaceArt.Badge(i),
                finishSprite = HorseRaceArt.Finish(i),
                horsePhoto = HorseRaceArt.Photo(i),
            };
        }
        return list;
    }

    private static void BuildSounds(SceneObject root)
    {
        var audio = root.AddComponent<AudioManager_RK>();
        audio.buttonRokan = HorseRaceSounds.Button;
        audio.countDownRokan = HorseRaceSounds.Countdown;
        audio.winRokan = HorseRaceSounds.Win;
        audio.chips = HorseRaceSounds.Chips;
        audio.raceSoundRokan = HorseRaceSounds.Race;
        // Effects and the race loop get separate sources because Loop is a setting of the source:
        // on a shared one, a click or chip sound would repeat as well.
        audio.effectsAudioSource = new SceneObject("EffectsSource", root).AddComponent<AudioSource>();
        var loop = new SceneObject("RaceLoop", root).AddComponent<AudioSource>();
        loop.Loop = true;
        // The field is called wheelSpinSound, but what it holds on this screen is the looping race
        // source.
        audio.wheelSpinSound = loop;
    }

    // ---- top bar: timer, race number, status line, in play, win, info ----

    private static void BuildTopBar(SceneObject root, GameRokan game)
    {
        // Children of the bar are placed relative to it, left to right with 10 pixel gaps up to
        // the win box, which ends at 1072; the INFO button follows from 1090 to 1260. Widening one
        // box means shifting those to its right.
        var bar = Box("TopBar", root, 0, BarY, 1280, BarH);
        var timer = Box("TimerBox", bar, 14, 0, 88, 76);
        Image(Box("TimerBack", timer, 6, 0, TimerRing, TimerRing), Color32.White, HorseRaceArt.TimerBack);
        var ring = Image(Box("TimerRing", timer, 6, 0, TimerRing, TimerRing), Color32.White, HorseRaceArt.TimerRing);
        // A filled radial image shows only a FillAmount share of its circle, so the countdown can
        // be drawn by changing that one number. It starts at 1, the full ring.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1;
        game.timerBG = ring;
        // The digits stand in the ring's hole: two side by side about its middle, and a third digit (a round of
        // 100 s or more) narrows and shrinks the three to fit.
        var ringCentre = new Vector2(6 + TimerRing / 2f, TimerRing / 2f);
        var digits = Centred("Digits", timer, ringCentre, new Vector2(3 * DigitW, DigitH));
        var timerRk = digits.AddComponent<Timer_RK>();
        // The width the digits may take is 80 percent of the hole's width, which leaves a margin
        // to the ring. With a 76 pixel ring this is 121.6 times TimerHole.
        timerRk.fitWidth = 2 * HorseRaceArt.TimerHole * TimerRing * 0.8f;
        var digitObjects = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // In the 66 pixel wide container the first two digits are centred at 22 and 44, evenly
            // about the middle at 33. The third waits at 55, where it overlaps the second by 11
            // pixels, so the two-digit layout holds only while it is inactive.
            float x = i < 2 ? 1.5f * DigitW + (i - 0.5f) * DigitW : 2.5f * DigitW;
            var d = Centred("Digit" + i, digits, new Vector2(x, DigitH / 2f), new Vector2(DigitW, DigitH));
            // Each digit object carries its text as child 0.
            Label("Text", Fill("Text", d), "0", 32, Color32.White, style: FontStyle.Bold);
            digitObjects[i] = d;
        }
        // Two digits are the starting state; the third object exists but stays hidden until a
        // round needs it.
        digitObjects[2].SetActive(false);
        timerRk.timerObjects = digitObjects;
        game.timerTxt = timerRk;

        var round = Panel(Box("RoundBox", bar, 112, 4, 170, 68));
        Label("Caption", Box("CaptionBox", round, 0, 4, 170, 16), "RACE", 13, HorseRaceArt.Gold);
        game.roomIDTxt = Shrink(Label("RoomID", Box("RoomText", round, 4, 22, 162, 42), "", 24, Color32.White, style: FontStyle.Bold));

        var status = Panel(Box("StatusBox", bar, 292, 4, 420, 68));
        game.statusMsgTxt = Label("Status", Box("StatusText", status, 8, 0, 404, 68), "", 22, Color32.White, style: FontStyle.Bold);
        // The longer messages (the balance and points texts) wrap onto a second line and shrink to stay in the box.
        game.statusMsgTxt.WordWrap = true;
        // Shrink changes the label it is given and returns that same label, so the result can be
        // ignored here, where the field is already set.
        Shrink(game.statusMsgTxt);

        var inPlay = Panel(Box("InPlayBox", bar, 722, 4, 170, 68));
        Label("Caption", Box("CaptionBox", inPlay, 0, 4, 170, 16), "IN PLAY", 13, HorseRaceArt.Gold);
        game.inplayTxt = Label("InPlay", Box("InPlayText", inPlay, 0, 22, 170, 42), "0", 26, Color32.White, style: FontStyle.Bold);

        var win = Panel(Box("WinBox", bar, 902, 4, 170, 68));
        Label("Caption", Box("CaptionBox", win, 0, 4, 170, 16), "WIN", 13, HorseRaceArt.Gold);
        game.winTxt = Label("Win", Box("WinText", win, 0, 22, 170, 42), "0", 26, HorseRaceArt.Gold, style: FontStyle.Bold);

        game.infoBtn = ActionButton(bar, "InfoBtn", "INFO", 1090, 10, 170, 56, InfoFill);
    }

    // ---- the strip of past winners ----

    private static void BuildScoreCard(SceneObject root, GameRokan game)
    {
        // Slots are 108 wide and start every 113 pixels from 140, after the title. The tenth ends
        // at 1265, while an eleventh would end at 1378, beyond the 1280 canvas, so ScoreSlots can
        // be at most ten with these sizes.
        var strip = Box("ScoreCard", root, 0, ScoreY, 1280, ScoreH);
        var card = strip.AddComponent<ScoreCard_RK>();
        Label("Title", Box("TitleBox", strip, 10, 0, 124, ScoreH), ScoreTitle, 15, HorseRaceArt.Gold, style: FontStyle.Bold);
        var slots = new SceneObject[HorseRaceTables.ScoreSlots];
        var plates = new Sprite?[HorseRaceTables.HorseNames.Length];
        // Plates are stored by zero-based horse, so a winner numbered from 1 must have 1 taken off
        // before it is used as an index.
        for (int i = 0; i < plates.Length; i++) plates[i] = HorseRaceArt.NumberPlate(i);
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = Box("Slot" + i, strip, 140 + i * 113, 3, 108, 50);
            var image = Image(slot, Color32.White, HorseRaceArt.EmptySlot);
            image.Type = ImageType.Sliced;
            // The name box is created before the number box although it sits below it on screen.
            // Keep that order, since children are looked up by position as well as by name.
            Label("Name", Box("Name", slot, 4, 28, 100, 20), "", 13, Color32.White, style: FontStyle.Bold);
            Label("Number", Box("Number", slot, 4, 2, 100, 26), "", 22, Color32.White, style: FontStyle.Bold);
            slots[i] = slot;
        }
        card.gamehistoryObjs = slots;
        card.numberSprites = plates;
        card.emptySprite = HorseRaceArt.EmptySlot;
        game.scoreCard = card;
    }

    // ---- the betting view ----

    private static void BuildBettingSection(SceneObject root, GameRokan game)
    {
        // Takes the same rectangle as the track section, so the two views must be switched
        // together: showing one means hiding the other.
        var section = Box("BettingSection", root, 0, SectionY, 1280, SectionH);
        game.bettingSection = section;

        var horses = Box("Horses", section, 0, 0, 1280, 320);
        var buttons = new Button_RK[HorseRaceTables.HorseNames.Length];
        // One template serves all the horse buttons; its factory describes a single 44 x 44 chip
        // picture. Raycasts are turned off on the picture so that a chip lying on a button does
        // not swallow the next tap.
        var chipTemplate = new Template("hr-chip-picture", () =>
        {
            var o = new SceneObject("ChipPicture");
            o.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
            o.AddComponent<Image>().RaycastTarget = false;
            return o;
        });
        for (int i = 0; i < buttons.Length; i++)
        {
            // Five buttons to a row, with 10 pixels between them. Horse i = 7 gets row 1 and
            // column 2, so it stands at x = 14 + 2 * 252 = 518 and y = 160. An eleventh horse
            // would open a third row at y = 320 and run into the chip rack at 330.
            int r = i / 5, c = i % 5;
            buttons[i] = BuildHorseButton(horses, i, 14 + c * 252, r * 160, chipTemplate);
        }
        game.betButton = buttons;

        BuildChipRack(section, game);

        var actions = Box("Actions", section, 760, 330, 500, 150);
        game.clearBtn = ActionButton(actions, "ClearBtn", "CLEAR", 40, 40, 200, 72, ClearFill);
        game.repeatBtn = ActionButton(actions, "RepeatBtn", "REPEAT", 40, 40, 200, 72, RepeatFill);
        // CLEAR and REPEAT occupy exactly the same rectangle, so only one may be active at a time.
        // CLEAR is the one shown at first, and code that shows either must hide the other.
        game.repeatBtn.Owner.SetActive(false);
        game.doubleBtn = ActionButton(actions, "DoubleBtn", "DOUBLE", 260, 40, 200, 72, DoubleFill);

        // Created after the horses, rack and actions and stretched over the section, so it lies in
        // front of them and can stop their input. It is left active here, so betting stays blocked
        // until the blocker is switched off.
        var blocker = Fill("ButtonBlocker", section);
        blocker.AddComponent<InputBlocker>();
        game.buttonBlocker = blocker;
        // Over the blocked betting view, and hidden with it while the race runs.
        BuildPrevSpinPanel(section, game);
    }

    /// <summary>
    /// Builds one horse's bet button at the given place. The button object is named by the
    /// zero-based index and its badge shows that index plus one: object "0" carries the number 1.
    /// </summary>
    private static Button_RK BuildHorseButton(SceneObject parent, int i, float x, float y, Template chipTemplate)
    {
        var o = Box(i.ToString(System.Globalization.CultureInfo.InvariantCulture), parent, x, y, ButtonW, ButtonH);
        var image = Image(o, Color32.White, HorseRaceArt.Card);
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var rk = o.AddComponent<Button_RK>();

        // Child 0: the amount label (its child 0), the horse's face (child 1) and the no-bet hint (child 2).
        var face = Fill("Face", o);
        // The amount box has to be made first, as it must be child 0 of the face. It starts empty,
        // with the "tap to bet" hint standing in the same lower right part of the card.
        var amount = Shrink(Label("Amount", Box("AmountBox", face, 110, 92, 124, 50), "", 30, HorseRaceArt.Gold, style: FontStyle.Bold));
        amount.OutlineWidth = 2;
        amount.OutlineColor = new Color32(40, 20, 0);
        var look = Box("Look", face, 0, 0, ButtonW, ButtonH);
        var badge = Box("Badge", look, 10, 10, 44, 44);
        Image(badge, Color32.White, HorseRaceArt.Badge(i)).RaycastTarget = false;
        Label("Number", badge, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22, Color32.White, style: FontStyle.Bold).OutlineWidth = 1.5f;
        Label("Name", Box("NameBox", look, 60, 14, 176, 36), HorseRaceTables.HorseNames[i], 22, Color32.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        Image(Box("Runner", look, 8, 66, 120, 70), Color32.White, HorseRaceArt.Runner(i)).RaycastTarget = false;
        Label("Hint", Box("NoBet", face, 126, 100, 108, 34), NoBetCaption, 14, new Color32(220, 230, 220), style: FontStyle.Bold);

        // Added after the face so that the face keeps child index 0. Chips go in here instead of
        // the face, which leaves the face's fixed child positions undisturbed.
        var chips = new SceneObject("ChipContainer", o);
        chips.Transform.Place(Vector2.Zero, new Vector2(ButtonW - 6, 98), new Vector2(1, 1));
        rk.ChipContainer = chips;
        rk.chipImage = chipTemplate;
        // Leaves the button's own image as the only part that takes pointer hits, so a tap on the
        // name, badge or runner still reaches the button. It has to run after all the parts are in
        // place, and it includes inactive ones because they may be shown later.
        foreach (var g in o.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g.Owner != o) g.RaycastTarget = false;
        return rk;
    }

    /// <summary>
    /// Builds the chip rack. Chips are centred every 140 pixels from 80, so a fifth ends at 688
    /// inside the 720 wide rack, and a sixth would fall outside it.
    /// </summary>
    private static void BuildChipRack(SceneObject section, GameRokan game)
    {
        var rack = Panel(Box("ChipRack", section, 14, 330, 720, 150));
        var controller = rack.AddComponent<BetChipController_RK>();
        // Made before the chips so that it lies behind them. It starts at the first chip's centre,
        // and being 112 wide against the chip's 96 it shows as an 8 pixel rim.
        var highlight = Centred("ChipHighlight", rack, new Vector2(80, 75), new Vector2(112, 112));
        Image(highlight, new Color32(255, 230, 140, 200), HorseRaceArt.Medal).RaycastTarget = false;
        var chips = new BetChip_RK[HorseRaceTables.ChipValues.Length];
        for (int i = 0; i < chips.Length; i++)
        {
            int value = HorseRaceTables.ChipValues[i];
            var o = Centred("Chip" + value, rack, new Vector2(80 + i * 140, 75), new Vector2(96, 96));
            // The remainder makes the fills start over when there are more chip values than
            // colours, so the lookup cannot run past the end of a non-empty fill table.
            var fill = HorseRaceTables.ChipFills[i % HorseRaceTables.ChipFills.Length];
            var image = Image(o, Color32.White, HorseRaceArt.Chip(fill, true));
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            var chip = o.AddComponent<BetChip_RK>();
            chip.chipValue = value;
            chip.enableSprite = HorseRaceArt.Chip(fill, true);
            chip.disableSprite = HorseRaceArt.Chip(fill, false);
            // Integer division shortens the caption: 500 stays "500" and 5000 becomes "5K". A
            // remainder is dropped, so 1500 would read "1K"; values above 1000 should be whole
            // thousands to be shown exactly.
            var caption = Label("Value", o, value >= 1000 ? value / 1000 + "K" : value.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Color32.White, style: FontStyle.Bold);
            caption.OutlineWidth = 1.5f;
            caption.RaycastTarget = false;
            chips[i] = chip;
        }
        controller.betChips = chips;
        controller.chipHighlight = highlight;
        controller.showHighlight = true;
        game.betChipsController = controller;
    }

    // ---- the race view ----

    // The track on the left; on the right the live board with the result display under it, so that neither
    // the winning number nor the board covers a lane.
    private const float TrackLeft = 10, TrackTop = 3, TrackW = 920;
    /// <summary>
    /// The board starts 10 pixels right of the track, whose right edge is at 930, and ends at 1270.
    /// </summary>
    private const float BoardLeft = 940, BoardW = 330, BoardH = 420;
    /// <summary>
    /// Ten rows fit: the last starts at 36 + 9 * 38 = 378 and ends at 414, inside the 420 high
    /// board.
    /// </summary>
    private const float BoardRowTop = 36, BoardRowStep = 38, BoardRowH = 36;
    /// <summary>
    /// The result display starts 6 pixels under the board, at 429, and takes what is left down to
    /// the track's bottom edge. Its height is therefore TrackH - 426, and its medal is 8 smaller
    /// still, so TrackH must stay above 434.
    /// </summary>
    private const float ResultTop = TrackTop + BoardH + 6, ResultH = TrackTop + HorseRaceArt.TrackH - ResultTop;

    /// <summary>
    /// Builds the race view in layers: the strip with its gate and finish line, then the runners,
    /// then the start panel. The strip and the runners are siblings, so scrolling the strip does
    /// not carry the runners along.
    /// </summary>
    private static void BuildTrackSection(SceneObject root, GameRokan game)
    {
        var section = Box("TrackSection", root, 0, SectionY, 1280, SectionH);
        var track = section.AddComponent<TrackController>();
        game.trackSection = track;

        // The track's own space has its origin at the middle of the visible track: the runners' x and the
        // scrolling strip's x are both measured from there.
        float midX = TrackW / 2f, midY = HorseRaceArt.TrackH / 2f;
        var area = Centred("TrackArea", section, new Vector2(TrackLeft + midX, TrackTop + midY), new Vector2(TrackW, HorseRaceArt.TrackH));
        // Clips whatever lies outside the visible track, which matters because the strip is far
        // longer than the area and runners can stand beyond its edges.
        area.AddComponent<RectMask>();
        Image(area, new Color32(18, 70, 34));

        // The strip has to cover the 920 pixel wide area at both ends of its travel. Centred at
        // offset p it does so while 7 * SegmentW is at least 460 + |p|; check this when changing
        // the start or stop position.
        int segments = 14;
        var strip = Centred("Track", area, new Vector2(midX + HorseRaceTables.TrackStartPos, midY),
            new Vector2(segments * HorseRaceArt.SegmentW, HorseRaceArt.TrackH));
        for (int s = 0; s < segments; s++)
            Image(Box("Seg" + s, strip, s * HorseRaceArt.SegmentW, 0, HorseRaceArt.SegmentW, HorseRaceArt.TrackH), Color32.White, HorseRaceArt.TurfSegment).RaycastTarget = false;
        // Turns positions measured from the strip's middle into distances from its left edge,
        // which is how Box places children.
        float half = segments * HorseRaceArt.SegmentW / 2f;
        // The gate stands at the runners' start when the race begins, the finish line at their noses when it ends.
        float gateX = HorseRaceTables.HorseStartX - HorseRaceTables.TrackStartPos - 40;
        // A mark at m on the strip is seen at m plus the strip's own offset. With the strip at
        // TrackStopPos this one appears at FinishX plus half a runner's width, which is the nose
        // of a runner centred on FinishX. Subtracting the stop position keeps the line right when
        // that constant changes.
        float finishX = Horse.FinishX + HorseRaceArt.TrackRunnerW / 2f - HorseRaceTables.TrackStopPos;
        // Taking off 15, half the gate's width, centres it on gateX; the finish line below takes
        // off 12 for its 24 pixels. With the strip at TrackStartPos the gate is seen 40 pixels
        // left of the runners' starting centre.
        Image(Box("StartGate", strip, half + gateX - 15, 0, 30, HorseRaceArt.TrackH), Color32.White, HorseRaceArt.StartGate).RaycastTarget = false;
        Image(Box("FinishLine", strip, half + finishX - 12, 0, 24, HorseRaceArt.TrackH), Color32.White, HorseRaceArt.FinishLine).RaycastTarget = false;
        track.track = strip.Transform;
        track.trackStartPos = HorseRaceTables.TrackStartPos;
        track.trackStopPos = HorseRaceTables.TrackStopPos;

        // Has the same centre and size as the area, so a runner's x relative to this layer's
        // middle is also its x on the visible track.
        var runners = Centred("Runners", area, new Vector2(midX, midY), new Vector2(TrackW, HorseRaceArt.TrackH));
        var horses = new Horse[HorseRaceTables.HorseNames.Length];
        for (int i = 0; i < horses.Length; i++)
            horses[i] = BuildRunner(runners, i, HorseRaceArt.LaneTop(i) + HorseRaceArt.LaneH / 2f);
        track.horses = horses;

        var start = Centred("CountDownPanel", area, new Vector2(midX, midY), new Vector2(460, 150));
        Image(start, Color32.White, HorseRaceArt.StartPanel).Type = ImageType.Sliced;
        var caption = Label("Caption", start, StartCaption, 40, Color32.White, style: FontStyle.Bold);
        caption.OutlineWidth = 2;
        caption.OutlineColor = new Color32(90, 10, 20);
        start.AddComponent<RaceCountDownPanel>();
        var pulse = start.AddComponent<Animator>();
        // The empty path aims the curve at the animator's own object, so the whole panel swells to
        // 1.08 and back every half second. First and last keys are equal, which lets the loop
        // repeat without a jump.
        pulse.AddState(CountdownPulse, new AnimationClip(CountdownPulse, 0.5f, loop: true)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.25f, 1.08f), new Keyframe(0.5f, 1))));
        pulse.DefaultState = CountdownPulse;
        start.SetActive(false);
        track.countDownPanel = start;

        track.resultBoard = BuildResultBoard(section);
        track.resultObj = BuildResultDisplay(section).Transform;
        // Hidden last, once the whole view is built and its references are stored; the betting
        // view stays active in its place.
        section.SetActive(false);
    }

    /// <summary>
    /// Builds one runner, centred on its lane and starting HorseStartX from the track's middle. It
    /// is returned inactive and with its animator disabled, so both have to be switched on before
    /// it is seen galloping.
    /// </summary>
    private static Horse BuildRunner(SceneObject runners, int i, float laneMiddle)
    {
        var o = Centred("Horse" + i, runners, new Vector2(TrackW / 2f + HorseRaceTables.HorseStartX, laneMiddle),
            new Vector2(HorseRaceArt.TrackRunnerW, HorseRaceArt.TrackRunnerH));
        var horse = o.AddComponent<Horse>();
        // This index is text and counts from 0, unlike HorseData.index, which is a number counting
        // from 1.
        horse.horseIndex = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Despite its name, startIndex holds the starting x position, the same value used to place
        // the runner above.
        horse.startIndex = HorseRaceTables.HorseStartX;

        // The gallop clips find this child by the name "Body", so renaming it would leave them
        // without a target. Moving only the body leaves the runner's own position free for the
        // race.
        var body = Fill("Body", o);
        Image(body, Color32.White, HorseRaceArt.TrackRunner(i)).RaycastTarget = false;
        var number = Label("Number", Box("Cloth", body, 28, 13, 14, 11), "", 9, Color32.White, style: FontStyle.Bold);
        number.OutlineWidth = 1;
        horse.numberTxt = number;
        // The rank marker trails the horse at its saddle's height, inside the lane.
        var marker = Box("Indicator", o, -HorseRaceArt.MarkerW - 2, (HorseRaceArt.TrackRunnerH - HorseRaceArt.MarkerH) / 2f - 2,
            HorseRaceArt.MarkerW, HorseRaceArt.MarkerH);
        horse.indicatorImg = Image(marker, Color32.White, HorseRaceArt.MarkerNormal);
        horse.normalSprite = HorseRaceArt.MarkerNormal;
        horse.betSprite = HorseRaceArt.MarkerBet;
        horse.winnerSprite = HorseRaceArt.MarkerWinner;

        var animator = o.AddComponent<Animator>();
        // Each runner gallops at its own pace; horse "0" runs its default state.
        float period = 0.34f + 0.02f * (i % 4);
        var gallop = Gallop("gallop", period);
        animator.AddState("gallop", gallop);
        // Runners from 1 up get a second state under their own name with the same motion, so horse
        // 3 answers to both "gallop" and "horse3".
        if (i >= 1) animator.AddState("horse" + i, Gallop("horse" + i, period));
        animator.DefaultState = "gallop";
        animator.Enabled = false;
        o.SetActive(false);
        return horse;
    }

    /// <summary>The stride: the body bobs about its place and rocks a little, staying within the lane.</summary>
    private static AnimationClip Gallop(string name, float period) => new AnimationClip(name, period, loop: true)
        .AddCurve("Body", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0, GallopBob), new Keyframe(period / 2, -GallopBob), new Keyframe(period, GallopBob)))
        .AddCurve("Body", AnimatedProperty.Rotation, new AnimationCurve(new Keyframe(0, -1.5f), new Keyframe(period / 2, 2), new Keyframe(period, -1.5f)));

    /// <summary>
    /// Bob height in pixels either side of the body's place, so a stride covers 3 pixels in all.
    /// </summary>
    private const float GallopBob = 1.5f;

    /// <summary>
    /// Builds the live board with one row per horse. Rows stand for places, not horses: the rank
    /// label is fixed, while badge, number, name and bet are kept in the row object so they can be
    /// rewritten as the order changes.
    /// </summary>
    private static ResultBoard_RK BuildResultBoard(SceneObject section)
    {
        var o = Panel(Box("ResultBoard", section, BoardLeft, TrackTop, BoardW, BoardH));
        var board = o.AddComponent<ResultBoard_RK>();
        Label("Title", Box("TitleBox", o, 0, 4, BoardW, 30), BoardTitle, 19, HorseRaceArt.Gold, style: FontStyle.Bold);
        var rows = new ResultBoardObj[HorseRaceTables.HorseNames.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = Box("Row" + i, o, 10, BoardRowTop + i * BoardRowStep, BoardW - 20, BoardRowH);
            Image(row, Color32.White, HorseRaceArt.RowNormal).Type = ImageType.Sliced;
            var obj = row.AddComponent<ResultBoardObj>();
            Label("Rank", Box("RankBox", row, 4, 0, 26, BoardRowH), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".", 16, HorseRaceArt.Gold, style: FontStyle.Bold);
            // A 30 pixel square set 3 pixels down, which centres it in the 36 pixel row.
            var badge = Box("Badge", row, 32, 3, BoardRowH - 6, BoardRowH - 6);
            obj.horseBadge = Image(badge, Color32.White, HorseRaceArt.PlainBadge);
            // The row opens with neutral content, a dash and ResultBoardObj's own placeholder
            // texts, so it makes sense before any order is known.
            obj.horseIndex = Label("Index", badge, "-", 15, Color32.White, style: FontStyle.Bold);
            obj.horseIndex.OutlineWidth = 1;
            obj.horseNameTxt = Label("Name", Box("NameBox", row, 70, 0, 164, BoardRowH), ResultBoardObj.GettingReady, 17, Color32.White, TextAnchor.MiddleLeft, FontStyle.Bold);
            obj.horseBetTxt = Shrink(Label("Bet", Box("BetBox", row, 236, 0, 68, BoardRowH), ResultBoardObj.NoChips, 17, HorseRaceArt.Gold, TextAnchor.MiddleRight, FontStyle.Bold));
            rows[i] = obj;
        }
        board.resultObjs = rows;
        board.normalSprite = HorseRaceArt.RowNormal;
        board.winnerSprite = HorseRaceArt.RowWinner;
        board.losserSprite = HorseRaceArt.RowLoser;
        board.normalBadgeSprite = HorseRaceArt.PlainBadge;
        return board;
    }

    /// <summary>The winning number once the track stops: a medal (child 0, its text the number) and the caption.</summary>
    private static SceneObject BuildResultDisplay(SceneObject section)
    {
        var o = Panel(Box("ResultObj", section, BoardLeft, ResultTop, BoardW, ResultH));
        // The medal leaves 4 pixels above and below, and its left edge falls at 16 whatever
        // ResultH is, because the centre is set at 16 plus the radius.
        var medal = Centred("Number", o, new Vector2(16 + (ResultH - 8) / 2f, ResultH / 2f), new Vector2(ResultH - 8, ResultH - 8));
        Image(medal, Color32.White, HorseRaceArt.Medal);
        // The number stands on the medal's own object, drawn over its picture.
        var number = medal.AddComponent<Text>();
        number.FontSize = 30;
        number.Style = FontStyle.Bold;
        number.Color = new Color32(90, 40, 0);
        number.Alignment = TextAnchor.MiddleCenter;
        number.WordWrap = false;
        // Starts 16 pixels right of the medal and ends 16 short of the panel's edge, so the
        // caption adapts when ResultH changes.
        Label("Caption", Box("CaptionBox", o, ResultH + 24, 0, BoardW - ResultH - 40, ResultH), WinnerCaption, 26, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        o.SetActive(false);
        return o;
    }

    // ---- previous winner, win dialog ----

    private static void BuildPrevSpinPanel(SceneObject section, GameRokan game)
    {
        // Centred across the 1280 wide section, with 240 free on either side. It starts hidden and
        // has an empty message.
        var o = Panel(Box("PrevSpinPanel", section, 240, 80, 800, 150));
        var panel = o.AddComponent<PrevSpinPanel>();
        var text = Label("Message", Box("MessageBox", o, 20, 10, 760, 130), "", 24, Color32.White, style: FontStyle.Bold);
        text.WordWrap = true;
        panel.msgTxt = text;
        o.SetActive(false);
        game.prevSpinPanel = panel;
    }

    private const float WinDialogW = 600, WinDialogH = 330;

    /// <summary>
    /// Builds the dialog at its starting pose and records start and end positions for its moving
    /// parts. The pictures of the winner get no sprite here because the winner is not known at
    /// build time.
    /// </summary>
    private static Windialog_RK BuildWinDialog(SceneObject root)
    {
        // Over the finished track, clear of the live board with its final order.
        var place = new Vector2(TrackLeft + TrackW / 2f, 430);
        var o = Centred("WinDialog", root, place, new Vector2(WinDialogW, WinDialogH));
        Image(o, Color32.White, HorseRaceArt.Sheet).Type = ImageType.Sliced;
        var dialog = o.AddComponent<Windialog_RK>();
        var centre = new Vector2(EngineRuntime.CanvasWidth, EngineRuntime.CanvasHeight) / 2f;
        // Dialog positions are measured from the canvas centre. On a 1280 x 720 canvas the place
        // (470, 430) becomes the end position (-170, 70), and the start lies 450 lower at (-170,
        // 520).
        dialog.winDialogEndPos = place - centre;
        dialog.winDialogStartPos = dialog.winDialogEndPos + new Vector2(0, 450);
        // Overrides the place given on creation, so the dialog first appears low and tilted by 10
        // degrees instead of already at rest.
        o.Transform.AnchoredPosition = dialog.winDialogStartPos;
        o.Transform.Rotation = -10;

        var left = Box("LeftPanel", o, 20, 20, 260, 290);
        dialog.horsePhoto = Image(Box("Photo", left, 0, 0, 260, 182), Color32.White);
        var badge = Box("Badge", left, 0, 196, 64, 64);
        dialog.horseBadge = Image(badge, Color32.White);
        Label("Number", badge, "", 28, Color32.White, style: FontStyle.Bold).OutlineWidth = 1.5f;
        dialog.horseTxt = Label("Name", Box("NameBox", left, 72, 196, 188, 64), "", 28, Color32.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        dialog.leftPanel = left;

        // The part is created at its resting place, measured from the dialog's top left, while the
        // end position below is measured from its middle at (300, 165): (440, 120) and (140, -45)
        // are the same point. Change both together; the ribbon's (440, 230) and (140, 65) pair up
        // in the same way.
        var finish = Centred("FinishPanel", o, new Vector2(440, 120), new Vector2(220, 120));
        Image(Fill("Picture", finish), Color32.White);
        dialog.finishPanel = finish;
        // Starts to the right, beyond the dialog's half width of 300; the ribbon likewise starts
        // below its half height of 165.
        dialog.finishPStartPos = new Vector2(520, -20);
        dialog.finishPEndPos = new Vector2(140, -45);

        var ribbon = Centred("FinishT", o, new Vector2(440, 230), new Vector2(220, 48));
        Image(ribbon, Color32.White, HorseRaceArt.Ribbon);
        Label("Caption", ribbon, WinnerCaption, 24, Color32.White, style: FontStyle.Bold);
        dialog.finishTObj = ribbon;
        dialog.finishTStartPos = new Vector2(140, 300);
        dialog.finishTEndPos = new Vector2(140, 65);

        var win = Box("WinBox", o, 330, 250, 220, 60);
        dialog.winTxt = Shrink(Label("Win", win, "", 40, HorseRaceArt.Gold, style: FontStyle.Bold));

        // The rosettes drop from above the screen onto the dialog's top corners and stay within the dialog: they
        // pass nothing but the top bar on the way, and never the board.
        var pinSize = new Vector2(64, 80);
        // Measured from the dialog's middle, this comes to (262, -121), which leaves 6 pixels to
        // the side edge and 4 to the top. The left rosette uses the same values with x negated.
        var pinEnd = new Vector2(WinDialogW / 2f - pinSize.X / 2f - 6, -WinDialogH / 2f + pinSize.Y / 2f + 4);
        // Keeps the end x so that the drop is vertical. With the dialog at rest at y = 430, the
        // start is at canvas y = -570, well above the screen.
        var pinStart = new Vector2(pinEnd.X, -1000);
        // Adding this turns a position from the middle into one from the top left, as Centred
        // expects: the right rosette lands at (562, 44) and the left one at (38, 44).
        var middle = new Vector2(WinDialogW / 2f, WinDialogH / 2f);
        var pin1 = Centred("Pin1", o, middle + (pinEnd with { X = -pinEnd.X }), pinSize);
        Image(pin1, Color32.White, HorseRaceArt.Rosette);
        var pin2 = Centred("Pin2", o, middle + pinEnd, pinSize);
        Image(pin2, Color32.White, HorseRaceArt.Rosette);
        dialog.pin1Obj = pin1;
        dialog.pin2Obj = pin2;
        dialog.pin1StartPos = pinStart with { X = -pinStart.X };
        dialog.pin1EndPos = pinEnd with { X = -pinEnd.X };
        dialog.pin2StartPos = pinStart;
        dialog.pin2EndPos = pinEnd;
        o.SetActive(false);
        return dialog;
    }

    // ---- small helpers ----

    /// <summary>A button of the race screen's look: a sliced button picture in <paramref name="fill"/> with a white caption.</summary>
    internal static Button ActionButton(SceneObject parent, string name, string caption, float x, float y, float w, float h, Color32 fill)
    {
        var o = Box(name, parent, x, y, w, h);
        // The fill colour is part of the picture itself, so the image's tint stays white; another
        // tint would discolour it.
        var image = Image(o, Color32.White, HorseRaceArt.Button(fill, false));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // The caption ignores raycasts so that taps on the text land on the button's image.
        Label("Text", o, caption, 20, Color32.White, style: FontStyle.Bold).RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// The class name is needed in this call: inside this class the plain name Panel finds this
    /// one-argument method and hides the statically imported one.
    /// </summary>
    private static SceneObject Panel(SceneObject o) => GameScreenKit.Panel(o, HorseRaceArt.Panel);

    /// <summary>A label whose longest values (large amounts, long round ids) shrink to stay in its box.</summary>
    private static Text Shrink(Text label)
    {
        // Best fit lowers the font size until the text fits, but not below MinSize. The label is
        // returned so the call can wrap its creation in one expression.
        label.BestFit = true;
        label.MinSize = 10;
        return label;
    }
}
