/*
 * Assembles the Andar Bahar screen as a tree of scene objects and hands the parts to the
 * components that run it. Register gives the runtime Build as a factory; Build adds GameAB to a
 * new root first, because the helpers it then calls store their buttons, texts, sprites and
 * animators in that component's fields. Bet slots are not placed here: GameAB receives empty
 * containers with a grid layout, plus templates that make one slot per call. The class keeps no
 * state of its own beyond constants, colours and a shared counter look. Child order matters
 * throughout, both for layering and for lookups by index.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Particles;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.GameScreenKit;

namespace Corvex;

/// <summary>
/// Builds the "gameAB1" screen template of the Andar Bahar game: the top bar (timer, round, status line, in play,
/// balance, win, clock, sound and exit), the betting table on the left (ten Andar slots, ten Bahar slots, the
/// hundred-cell number grid with its row and column headers), the history strip, random-bet buttons, chip rack and
/// action buttons on the right, the wheel panel that slides over the table for the draw, the win dialog and the
/// information panel. Object names and child order are the ones the game's components look up.
/// </summary>
public static class AndarBaharScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameAB1";

    /// <summary>The inner wheel's animator state whose end raises its power-spin badge event.</summary>
    public const string InnerWheelState = "InnerWheelSpin";

    /// <summary>
    /// AndarCaption and BaharCaption each appear in four places: the table's row caption, the
    /// waiting caption and digit box of the highlight, and the win dialog. A longer word has to fit
    /// the narrowest of them, the 72-pixel row caption.
    /// </summary>
    public const string AndarCaption = "ANDAR", BaharCaption = "BAHAR", NumberCaption = "NUMBERS";
    public const string RandomCaption = "RANDOM", HistoryCaption = "LAST DRAWS";
    /// <summary>The digits group's state after its sparkle: no curves, so nothing holds the digits shown.</summary>
    public const string HighlightRestState = "HighlightRest";

    // Canvas regions (1280 x 720, y down). The shell's header takes the top 72 pixels.
    private const float Top = 80;
    /// <summary>
    /// The table's panel is drawn from TableY - 4, so it covers y 146 to 706 and x 16 to 696. The
    /// blocker and the wheel panel's holder repeat the same offset; change them together or they
    /// stop lining up with the table.
    /// </summary>
    private const float TableX = 16, TableY = 150, TableW = 680, TableH = 560;
    /// <summary>
    /// A step of 59 is a 56-pixel slot and a 3-pixel gap. Ten slots end at 96 + 9 * 59 + 56 = 683,
    /// inside the table's right edge at 696.
    /// </summary>
    private const float SlotX = 96, SlotW = 56, SlotH = 44, SlotStep = 59;
    /// <summary>
    /// The tenth row ends at 282 + 9 * 42.6 + 39 = 704.4, under two pixels above the panel's lower
    /// edge at 706, so the rows can hardly grow without moving GridY or the panel. Cells share
    /// SlotStep with the rows above, which keeps the columns aligned with the Andar and Bahar
    /// slots.
    /// </summary>
    private const float GridY = 282, CellW = 56, CellH = 39, CellStepY = 42.6f;
    /// <summary>
    /// The right column starts 16 pixels after the table's edge (696 + 16 = 712) and ends at 1268.
    /// </summary>
    private const float SideX = 712, SideW = 556;
    private const float SlotMinTextSize = 8;

    private static readonly Color32 ClearFill = new(176, 40, 52), RepeatFill = new(40, 120, 200), DoubleFill = new(220, 140, 20);
    /// <summary>
    /// OffFill is the look all action buttons are built with. The other fills on these lines make
    /// the enabled sprites that are handed to GameAB, except INFO, which wears its own at once.
    /// </summary>
    private static readonly Color32 InfoFill = new(90, 70, 160), RemoveFill = new(120, 60, 60), OffFill = new(60, 76, 70);
    private static readonly Color32 HeaderFill = new(20, 90, 74);
    /// <summary>
    /// Picked by chip index modulo the array's length, so a seventh chip would repeat the first
    /// colour instead of running past the end.
    /// </summary>
    private static readonly Color32[] ChipFills =
        [new(40, 140, 220), new(220, 60, 60), new(40, 170, 90), new(150, 60, 200), new(230, 150, 20), new(30, 30, 40)];
    private static readonly Color32[] ConfettiColours =
        [new(255, 206, 84), new(230, 60, 80), new(60, 200, 120), new(80, 140, 255), new(255, 255, 255)];

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "AB1" is joined.</summary>
    public static void Register(EngineRuntime runtime) => runtime.Templates.Register(TemplateName, Build);

    /// <summary>Builds one screen.</summary>
    public static SceneObject Build()
    {
        // The root carries the template name, and GameAB sits on the root itself. The background
        // is the first child so that everything built later lies over it.
        var root = new SceneObject(TemplateName);
        root.Transform.Stretch();
        var game = root.AddComponent<GameAB>();
        Image(Fill("Background", root), Color32.White, AndarBaharArt.Backdrop);

        BuildTopBar(root, game);
        // Table, side column and blockers are children of this layer, while the history strip and
        // wheel panel hang from the root. Both layers fill the canvas, so the same 1280 x 720
        // coordinates work in either.
        var betArea = Fill("BetArea", root);
        BuildTable(betArea, game);
        BuildHistory(root, game);
        BuildSide(betArea, game);

        // The two blockers come after the table and side column in BetArea, so they cover those
        // controls once shown. The first matches the table panel exactly; the second spans y 236
        // to 710, from just above the random buttons to the end of the hint box, and leaves the
        // history strip free.
        game.ButtonBlocker = Blocker(betArea, "ButtonBlocker", TableX, TableY - 4, TableW, TableH);
        game.ButtonBlocker2 = Blocker(betArea, "ButtonBlocker2", SideX, 236, SideW, 474);

        // From here the order is the layering: wheel panel, slot info layer, win dialog, then
        // information panel. Building the dialog before the wheel panel would put it beneath the
        // wheel.
        BuildWheelPanel(root, game);
        game.betSlotInfoLayer = Fill("BetSlotInfoLayer", root);
        game.winDialogPrefab = BuildWinDialog(root);
        game.infoPanel = AndarBaharInfoScreen.Build(root, RulesText, PayCheckText);
        var version = Label("Version", Box("VersionBox", root, 8, 704, 160, 14), "", 11, AndarBaharArt.Gold, TextAnchor.MiddleLeft);
        game.gameVersion = version;
        game.nextSpin = Label("NextSpin", Box("NextSpinBox", root, 180, 704, 100, 14), "", 11, AndarBaharArt.Gold);
        return root;
    }

    // ---- top bar ----

    private static void BuildTopBar(SceneObject root, GameAB game)
    {
        var bar = Box("TopBar", root, 0, Top, 1280, 64);

        var timer = Box("Timer", bar, 16, -2, 68, 68);
        // The timer starts on the green sprite; both sprites are also given to GameAB so it can
        // swap them on this same image.
        game.timerBg = Image(timer, Color32.White, AndarBaharArt.TimerGreen);
        game.greenTimerBg = AndarBaharArt.TimerGreen;
        game.redTimerBg = AndarBaharArt.TimerRed;
        game.txtTimer = Label("TimerText", timer, "00", 30, Color32.White, style: FontStyle.Bold);
        game.txtTimer.OutlineWidth = 1.5f;
        game.txtTimer.OutlineColor = new Color32(0, 0, 0, 160);

        var round = Panel(Box("RoundBox", bar, 92, 0, 150, 62));
        Label("Caption", Box("CaptionBox", round, 0, 4, 150, 16), "ROUND", 13, AndarBaharArt.Gold);
        game.txtRoomID = Label("RoomID", Box("RoomText", round, 0, 20, 150, 40), "", 22, Color32.White, style: FontStyle.Bold);

        var status = Panel(Box("StatusBox", bar, 250, 0, 380, 62));
        var msg = Label("Status", Box("StatusText", status, 8, 0, 364, 62), "", 22, Color32.White, style: FontStyle.Bold);
        game.txtMsg = msg;
        // The state name comes from GameAB, so the name registered with the animator and the one
        // the game uses cannot drift apart.
        game.blinkAnimator = StatusBlink(msg, GameAB.BlinkState);

        // Running left edge: each Counter call places its box here and moves it on by 148. The
        // three counters stand at 638, 786 and 934, which leaves x at 1082 for the clock; the
        // clock then ends at 1178, two pixels before the sound button.
        float x = 638;
        game.txtInPlay = Counter(bar, "InPlay", "IN PLAY", ref x);
        game.gameBalTxt = Counter(bar, "Balance", "BALANCE", ref x);
        game.winTxt = Counter(bar, "Win", "WIN", ref x);

        var clock = Box("Clock", bar, x, 0, 96, 62);
        game.currentDate = Label("Date", Box("DateBox", clock, 0, 6, 96, 24), "", 14, AndarBaharArt.Cream);
        game.currentTime = Label("Time", Box("TimeBox", clock, 0, 30, 96, 24), "", 14, AndarBaharArt.Cream);
        // The empty caption makes SmallButton skip its label; the SOUND label is added a few lines
        // below. The image comes back through the out parameter so that the button can show the
        // very sprite stored in muteOff.
        game.muteButton = SmallButton(bar, "MuteBtn", "", 1180, 10, new Color32(40, 110, 90), out var muteImage);
        game.muteOff = TripleNumberArt.Button(new Color32(40, 110, 90), true);
        game.muteOn = TripleNumberArt.Button(new Color32(90, 90, 90), false);
        muteImage.Sprite = game.muteOff;
        Label("Text", game.muteButton.Owner, "SOUND", 11, Color32.White, style: FontStyle.Bold);
        game.exitBtn = SmallButton(bar, "ExitBtn", "EXIT", 1230, 10, new Color32(150, 30, 40), out _);
    }

    private static readonly CaptionedValueLook CounterLook = new(AndarBaharArt.Gold, 4, 16, 13, 20, 40, 22);

    /// <summary>
    /// Wraps the kit's method of the same name with this screen's look and advances x for the next
    /// box. The call inside needs the GameScreenKit prefix, because a method declared in this class
    /// hides one brought in by the static using.
    /// </summary>
    private static Text Counter(SceneObject bar, string name, string caption, ref float x)
    {
        var text = GameScreenKit.Counter(bar, AndarBaharArt.Panel, name, caption, x, 142, 62, CounterLook);
        // The box is 142 wide, so this leaves a gap of 6.
        x += 148;
        return text;
    }

    /// <summary>
    /// Makes a 44 x 44 button and returns its image too, for callers that change the sprite later.
    /// An empty caption creates no text child. No click handler is attached here.
    /// </summary>
    private static Button SmallButton(SceneObject parent, string name, string caption, float x, float y, Color32 fill, out Image image)
    {
        var o = Box(name, parent, x, y, 44, 44);
        image = Image(o, Color32.White, TripleNumberArt.Button(fill, true));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        if (caption.Length > 0) Label("Text", o, caption, 11, Color32.White, style: FontStyle.Bold);
        return button;
    }

    // ---- the betting table ----

    private static void BuildTable(SceneObject betArea, GameAB game)
    {
        // The panel is only a backdrop. Rows, captions and grid are attached to betArea after it,
        // so they lie on top and are placed in canvas coordinates, not relative to the panel.
        var table = Panel(Box("Table", betArea, TableX, TableY - 4, TableW, TableH));
        _ = table;

        SideRowCaption(betArea, "AndarCaption", AndarCaption, TableY + 6, AndarBaharArt.Andar);
        game.andarBetContainer = SlotRow(betArea, "AndarRow", TableY + 6);
        // The slots themselves do not exist yet: the container is empty and the template builds
        // one whenever it is instantiated. Their starting sprite is the same AndarImg that GameAB
        // receives below as the unselected look.
        game.andarBetSlotPrefab = SlotTemplate("ab-andar-slot", SlotW, SlotH, ButtonAB.ClearedLabelSize, AndarBaharArt.AndarImg, ButtonAB.SideLabelColour);

        SideRowCaption(betArea, "BaharCaption", BaharCaption, TableY + 60, AndarBaharArt.Bahar);
        game.baharBetContainer = SlotRow(betArea, "BaharRow", TableY + 60);
        game.baharBetSlotPrefab = SlotTemplate("ab-bahar-slot", SlotW, SlotH, ButtonAB.ClearedLabelSize, AndarBaharArt.BaharImg, ButtonAB.SideLabelColour);

        Label("NumberCaption", Box("NumberCaptionBox", betArea, TableX + 8, TableY + 110, 80, 20), NumberCaption, 12, AndarBaharArt.Gold,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        // The grid box covers the whole canvas from 0, 0, so its children keep using canvas
        // coordinates.
        var grid = Box("NumberGrid", betArea, 0, 0, 1280, 720);
        // Row headers take x 58 to 92, four pixels left of the cells; column headers take y 258 to
        // 280, two pixels above them. Both loops below use the cells' own steps, so header g stays
        // level with row or column g.
        var rows = Box("Rows", grid, SlotX - 38, GridY, 34, CellStepY * 10);
        var cols = Box("Columns", grid, SlotX, GridY - 24, SlotStep * 10, 22);
        for (int g = 0; g < 10; g++)
        {
            Header(rows, g, new Vector2(0, g * CellStepY), new Vector2(34, CellH), row: true);
            Header(cols, g, new Vector2(g * SlotStep, 0), new Vector2(CellW, 22), row: false);
        }
        // The number grid's parent is named "Container" like the two slot rows: each seat is found under it by key.
        var parent = new SceneObject("DoubleRow", grid);
        parent.Transform.Stretch();
        var container = Box("Container", parent, SlotX, GridY, SlotStep * 10, CellStepY * 10);
        // With ten columns, child n lands in row n / 10 and column n % 10 when filled left to
        // right, so child 37 is row 3, column 7. Spacing is the step minus the cell: 3 across and
        // 3.6 down.
        var layout = container.AddComponent<SeatGridLayout>();
        layout.Columns = 10;
        layout.CellSize = new Vector2(CellW, CellH);
        layout.Spacing = new Vector2(SlotStep - CellW, CellStepY - CellH);
        game.doubleBetContainer = container;
        game.doubleBetSlotPrefab = SlotTemplate("ab-number-slot", CellW, CellH, ButtonAB.ClearedLabelSize, AndarBaharArt.GreenImg, Color32.Black);

        game.andarImg = AndarBaharArt.AndarImg;
        game.andarSelectedImg = AndarBaharArt.AndarSelected;
        game.baharImg = AndarBaharArt.BaharImg;
        game.baharSelectedImg = AndarBaharArt.BaharSelected;
        game.redImg = AndarBaharArt.RedImg;
        game.greenImg = AndarBaharArt.GreenImg;
        game.redSelectedImg = AndarBaharArt.RedSelected;
        game.greenSelectedImg = AndarBaharArt.GreenSelected;
    }

    /// <summary>
    /// The box runs from x 24 to 96, ending exactly where the slots begin; widening it would cover
    /// the first slot.
    /// </summary>
    private static void SideRowCaption(SceneObject parent, string name, string caption, float y, Color32 fill)
    {
        var o = Box(name, parent, TableX + 8, y, 72, SlotH);
        Image(o, Color32.White, TripleNumberArt.Button(fill, true)).Type = ImageType.Sliced;
        Label("Text", o, caption, 14, Color32.White, style: FontStyle.Bold);
    }

    /// <summary>A row of ten slots: the slots' parent is named "Container" and lays them out left to right.</summary>
    private static SceneObject SlotRow(SceneObject betArea, string name, float y)
    {
        // The wrapper carries the row's own name and fills the canvas, which lets the inner object
        // be called "Container" in both rows and still be placed in canvas coordinates.
        var rowObject = new SceneObject(name, betArea);
        rowObject.Transform.Stretch();
        var container = Box("Container", rowObject, SlotX, y, SlotStep * 10, SlotH);
        var layout = container.AddComponent<SeatGridLayout>();
        layout.Columns = 10;
        layout.CellSize = new Vector2(SlotW, SlotH);
        layout.Spacing = new Vector2(SlotStep - SlotW, 0);
        return container;
    }

    /// <summary>
    /// Builds one row or column header. GroupBtnAB gets only the direction and the section; the
    /// index g is kept in no field set here and lives in the object's name, its position among its
    /// siblings and its caption (R3 or C3 for index 3). Keep all three in step when changing this.
    /// </summary>
    private static void Header(SceneObject parent, int g, Vector2 at, Vector2 size, bool row)
    {
        var o = new SceneObject(g.ToString(), parent);
        o.Transform.Place(Vector2.Zero, at, size);
        var image = Image(o, Color32.White, TripleNumberArt.Button(HeaderFill, false));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var header = o.AddComponent<GroupBtnAB>();
        header.row = row;
        header.section = GridSeats.DoubleSection;
        Label("Text", o, (row ? "R" : "C") + g, 12, AndarBaharArt.Cream, style: FontStyle.Bold);
    }

    /// <summary>
    /// Returns a factory, not a slot: the lambda runs for each instance and captures the size,
    /// sprite and ink given here, so every slot gets its own components and labels. The position is
    /// left at zero because the container's grid layout places it.
    /// </summary>
    private static Template SlotTemplate(string name, float w, float h, float labelSize, Sprite background, Color32 ink) => new(name, () =>
    {
        var slot = new SceneObject("Slot");
        slot.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        var image = slot.AddComponent<Image>();
        image.Sprite = background;
        image.Type = ImageType.Sliced;
        // ButtonAB has to exist before the click listener is added, since the listener is bound to
        // this instance's numberSelection.
        var ab = slot.AddComponent<ButtonAB>();
        var button = slot.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(ab.numberSelection);
        var label = Label("Label", Fill("LabelBox", slot), "", labelSize, ink, style: FontStyle.Bold);
        label.OutlineColor = AndarBaharArt.Cream;
        label.OutlineWidth = ButtonAB.SideLabelOutline;
        var amount = Label("Amount", Fill("AmountBox", slot), "", ButtonAB.BetAmountSize, Color32.White, TextAnchor.LowerCenter, FontStyle.Bold);
        amount.ShadowColor = new Color32(0, 0, 0, 180);
        amount.ShadowOffset = new Vector2(1, 1);
        // Amounts and wins of six or seven digits shrink to the slot's width instead of running over its neighbours.
        amount.BestFit = true;
        // BestFit shrinks the text no further than this size, so an amount too wide at size 8
        // would still not fit the slot.
        amount.MinSize = SlotMinTextSize;
        var win = Label("Win", Fill("WinBox", slot), "", 16, AndarBaharArt.Gold, style: FontStyle.Bold);
        win.BestFit = true;
        win.MinSize = SlotMinTextSize;
        win.OutlineWidth = 1.5f;
        win.OutlineColor = new Color32(60, 20, 0);
        // The fade goes on the object that holds the win text, not on the slot, so it is separate
        // from the slot's background and bet amount.
        win.Owner.AddComponent<SlotWinFade>();
        return slot;
    });

    // ---- history strip ----

    private static void BuildHistory(SceneObject root, GameAB game)
    {
        var strip = Panel(Box("History", root, SideX, TableY - 4, SideW, 84));
        Label("Caption", Box("CaptionBox", strip, 0, 2, SideW, 14), HistoryCaption, 12, AndarBaharArt.Gold);
        var tiles = new SceneObject[AndarBaharTables.HistoryTiles];
        // The tiles share the strip's width less 10 pixels at each end. Tile k starts at 10 + k *
        // step and is step - 4 wide, so changing HistoryTiles resizes the tiles instead of
        // overflowing the strip.
        float step = (SideW - 20) / AndarBaharTables.HistoryTiles;
        for (int k = 0; k < tiles.Length; k++)
        {
            var tile = Box("Tile" + k, strip, 10 + k * step, 18, step - 4, 60);
            Image(tile, Color32.White, AndarBaharArt.Tile).Type = ImageType.Sliced;
            // Children in the order the game writes them: Andar digit, Bahar digit, the number, the power label.
            Label("Andar", Box("AndarBox", tile, 2, 2, (step - 8) / 2, 18), "", 13, AndarBaharArt.Andar, style: FontStyle.Bold);
            // The two digits split the tile at its middle with a 2-pixel margin outside. With a
            // step of 50, say, the tile is 46 wide, Andar takes x 2 to 23 and Bahar 23 to 44.
            Label("Bahar", Box("BaharBox", tile, (step - 4) / 2, 2, (step - 8) / 2, 18), "", 13, AndarBaharArt.Bahar, style: FontStyle.Bold);
            Label("Number", Box("NumberBox", tile, 0, 18, step - 4, 24), "", 19, new Color32(30, 20, 10), style: FontStyle.Bold);
            Label("Power", Box("PowerBox", tile, 0, 42, step - 4, 16), "", 11, AndarBaharArt.GoldDeep, style: FontStyle.Bold);
            tiles[k] = tile;
        }
        game.gamePlayHis = tiles;
    }

    // ---- right column: random bets, chips, actions ----

    private static void BuildSide(SceneObject betArea, GameAB game)
    {
        var random = Panel(Box("RandomBox", betArea, SideX, 240, SideW, 64));
        Label("Caption", Box("CaptionBox", random, 10, 0, 80, 64), RandomCaption, 14, AndarBaharArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        game.randSpritesEnabled = TripleNumberArt.Button(new Color32(230, 150, 20), true);
        game.randSpritesDisabled = TripleNumberArt.Button(new Color32(40, 90, 80), false);
        // One button per entry of GameAB's sec2RandBetChips, so that array must be filled as soon
        // as the component is added. Button i belongs to entry i, and the array stored in
        // secLeftRandom keeps that order.
        var buttons = new Button[game.sec2RandBetChips.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Buttons are 58 wide at a step of 64. Seven fit, the last ending at 96 + 6 * 64 + 58
            // = 538 in a box of 556; an eighth would stick out.
            var o = Box("Rand" + i, random, 96 + i * 64, 12, 58, 40);
            var image = Image(o, Color32.White, game.randSpritesDisabled);
            image.Type = ImageType.Sliced;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            Label("Text", o, game.sec2RandBetChips[i].ToString(), 16, Color32.White, style: FontStyle.Bold);
            buttons[i] = button;
        }
        game.secLeftRandom = buttons;

        var rack = Panel(Box("ChipRackBox", betArea, SideX, 316, SideW, 110));
        var chips = Box("Chips", rack, 0, 0, SideW, 110);
        var ring = Box("ChipHighlight", betArea, 0, 0, 84, 84);
        // The marker is larger than the chip it surrounds, so it must let clicks through to the
        // chip's button.
        Image(ring, Color32.White, TripleNumberArt.ChipRing).RaycastTarget = false;
        game.chipHighLight = ring;
        var list = new List<SceneObject>();
        // Each chip gets an equal share of the rack less 10 pixels at each end and is centred in
        // it. ChipValues needs at least one entry: a zero length would give an infinite step,
        // which the marker's position below also uses.
        float chipStep = (SideW - 20) / AndarBaharTables.ChipValues.Length;
        for (int i = 0; i < AndarBaharTables.ChipValues.Length; i++)
        {
            int value = AndarBaharTables.ChipValues[i];
            var o = new SceneObject("Chip" + value, chips);
            // The pivot is at the chip's middle, so the position given is its centre: half a step
            // into share i, and halfway down the 110-pixel rack.
            o.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(10 + chipStep * (i + 0.5f), 55), new Vector2(66, 66));
            var image = Image(o, Color32.White, TripleNumberArt.Chip(ChipFills[i % ChipFills.Length]));
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            var chip = o.AddComponent<BetChipAB>();
            chip.chips = value;
            // The division is between integers, so 5000 shows as 5K, but 2500 would show as 2K.
            // Values that are not whole thousands need another format.
            var text = Label("Value", o, value >= 1000 ? value / 1000 + "K" : value.ToString(), 17, Color32.White, style: FontStyle.Bold);
            text.OutlineWidth = 1;
            text.OutlineColor = Color32.Black;
            list.Add(o);
        }
        game.selectedChip = list.ToArray();
        // The marker starts on the first chip; each selection moves it onto the chip chosen.
        ring.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(SideX + 10 + chipStep * 0.5f, 316 + 55), new Vector2(84, 84));

        var box = Panel(Box("Actions", betArea, SideX, 438, SideW, 120));
        // The out argument writes the enabled sprite straight into GameAB's field. The button
        // itself keeps the grey disabled look until the game assigns that sprite.
        game.clearBtn = Action(box, "ClearBtn", "CLEAR", 12, 12, ClearFill, out game.clearBtnEnabled);
        game.rebetBtn = Action(box, "RebetBtn", "REPEAT", 190, 12, RepeatFill, out game.rebetBtnEnabled);
        game.doubleUpBtn = Action(box, "DoubleBtn", "DOUBLE", 368, 12, DoubleFill, out game.doubleBtnEnabled);
        game.removeBtn = Action(box, "RemoveBtn", "REMOVE", 12, 66, RemoveFill, out game.removeBtnEnabled);
        // INFO has no stored enabled sprite, so the out value is dropped and the next line gives
        // the button its coloured look at once. The cast there holds because Action sets
        // TargetGraphic to an Image.
        game.infoBtn = Action(box, "InfoBtn", "INFO", 190, 66, InfoFill, out _);
        ((Image)game.infoBtn.TargetGraphic!).Sprite = TripleNumberArt.Button(InfoFill, true);
        game.infoBtn.Owner.AddComponent<Animator>();

        var hint = Panel(Box("HintBox", betArea, SideX, 570, SideW, 140));
        var text2 = Label("Hint", Box("HintText", hint, 16, 8, SideW - 32, 124), HintText, 15, AndarBaharArt.Cream, TextAnchor.UpperLeft);
        text2.WordWrap = true;
    }

    /// <summary>
    /// Builds a 170 x 44 button in the disabled look and returns its enabled sprite separately.
    /// Callers use columns at 12, 190 and 368, which leaves gaps of 8; the third ends at 538 in the
    /// 556-wide box.
    /// </summary>
    private static Button Action(SceneObject parent, string name, string caption, float x, float y, Color32 fill, out Sprite? enabled)
    {
        var o = Box(name, parent, x, y, 170, 44);
        var image = Image(o, Color32.White, TripleNumberArt.Button(OffFill, false));
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label("Text", o, caption, 17, Color32.White, style: FontStyle.Bold);
        enabled = TripleNumberArt.Button(fill, true);
        return button;
    }

    /// <summary>
    /// Makes a dark, partly transparent sheet (alpha 70 of 255, about 27 percent). It is the object
    /// that is switched off, not the image, so showing the blocker means activating the returned
    /// image's owner.
    /// </summary>
    private static Image Blocker(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Box(name, parent, x, y, w, h);
        var image = Image(o, new Color32(0, 0, 0, 70));
        o.SetActive(false);
        return image;
    }

    // ---- the wheel panel ----

    private static void BuildWheelPanel(SceneObject root, GameAB game)
    {
        // The holder marks where the panel stands when in; the panel slides on its local y from there.
        var holder = Centred("WheelPanelHolder", root, new Vector2(TableX + TableW / 2, TableY - 4 + TableH / 2), new Vector2(TableW, TableH));
        // The panel begins fully transparent and shifted by PanelOutY. Since it fills the holder,
        // a local y of 0 puts it exactly over the table.
        var panel = new SceneObject("WheelPanel", holder);
        panel.Transform.Stretch();
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        Image(panel, Color32.White, AndarBaharArt.WheelPanel).Type = ImageType.Sliced;
        panel.Transform.LocalPosition = new Vector2(0, GameAB.PanelOutY);
        game.wheelPanel = panel;

        const float size = 400;
        var wheelObject = new SceneObject("Wheel", panel);
        // The 400-pixel wheel is centred vertically at (560 - 400) / 2 = 80 from the panel's top,
        // leaving the space to its right for the highlight box.
        wheelObject.Transform.Place(Vector2.Zero, new Vector2(30, (TableH - size) / 2), new Vector2(size, size));
        var wheel = wheelObject.AddComponent<WheelAB>();
        game.wheel = wheelObject;

        var centreAt = new Vector2(size / 2, size / 2);
        // The inner ring starts at the radius where this one stops, so the two bands meet without
        // overlap. Middle ring, inner ring and centre are added in that order, from the outside
        // in.
        Ring(wheelObject, "midWheel", AndarBaharArt.MiddleRing, AndarBaharArt.MiddleRadius, AndarBaharArt.InnerRadius,
            AndarBaharTables.MiddleRingFaces, AndarBaharTables.MiddleRingSpin, 28, centreAt, Color32.White);
        var inner = Ring(wheelObject, "innerWheel", AndarBaharArt.InnerRing, AndarBaharArt.InnerRadius, AndarBaharArt.CentreRadius,
            AndarBaharTables.InnerRingFaces, AndarBaharTables.InnerRingSpin, 22, centreAt, Color32.White);
        // The inner wheel's badge event: the state plays as the ring spins and raises it, with this game's type, as
        // the ring comes to rest.
        inner.AddComponent<InnerWheel>().image = inner.GetComponent<Image>();
        // The clip lasts as long as the ring's turning: turns times seconds per turn, so 4 turns
        // of 1.5 seconds would give 6. It has no curves and serves as a timer whose event fires at
        // its end; deriving it from InnerRingSpin keeps the two together when the spin is retuned.
        float innerSpin = AndarBaharTables.InnerRingSpin.Turns * AndarBaharTables.InnerRingSpin.SecondsPerTurn;
        inner.AddComponent<Animator>().AddState(InnerWheelState, new AnimationClip(InnerWheelState, innerSpin)
            .AddEvent(innerSpin, nameof(InnerWheel.OnXAnimComplete), UIManager.GameType.AB1));

        var centre = Centred("centerWheel", wheelObject, centreAt, new Vector2(148, 148));
        // Must stay the first child of the centre: GameAB's centreImage is fetched below with
        // GetChild(0).
        Image(Fill("CentreImage", centre), Color32.White, AndarBaharArt.Centre);
        var glow = Fill("CentreGlow", centre);
        Image(glow, Color32.White, TripleNumberArt.CentreGlow);
        // The clips below only scale or fade the glow; none of them activates it, so it stays
        // hidden until other code switches it on.
        glow.SetActive(false);
        var animator = centre.AddComponent<Animator>();
        var idle = new AnimationClip(GameAB.CentreIdleAnimation, 2f, loop: true)
            .AddCurve("CentreImage", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1f), new Keyframe(1, 1.03f), new Keyframe(2, 1f)));
        // The start state and the idle state share one clip object, so an edit to the idle pulse
        // changes both. The path "CentreImage" names a child of the centre, while an empty path
        // means the centre itself.
        animator.AddState(WheelAB.CentreStartState, idle);
        animator.AddState(GameAB.CentreIdleAnimation, idle);
        animator.AddState(GameAB.CentreSpinAnimation, new AnimationClip(GameAB.CentreSpinAnimation, 0.6f, loop: true)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.96f), new Keyframe(0.3f, 1.04f), new Keyframe(0.6f, 0.96f))));
        animator.AddState(GameAB.CentreSparkleAnimation, new AnimationClip(GameAB.CentreSparkleAnimation, 0.8f, loop: true)
            .AddCurve("CentreGlow", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.8f), new Keyframe(0.4f, 1.3f), new Keyframe(0.8f, 0.8f))));
        animator.AddState(GameAB.CentreDoneAnimation, new AnimationClip(GameAB.CentreDoneAnimation, 1f)
            .AddCurve("CentreGlow", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 1f), new Keyframe(1, 0f))));
        animator.DefaultState = WheelAB.CentreStartState;
        wheel.centerWheel = centre;
        game.centreImage = centre.GetChild(0);

        // The result text and the power-spin badge are centred on the centre, where their local positions start.
        var result = Label("Result", Centred("ResultBox", centre, new Vector2(74, 74), new Vector2(148, 60)), "", 46, Color32.White, style: FontStyle.Bold);
        result.OutlineWidth = 2;
        result.OutlineColor = new Color32(60, 20, 0);
        game.Result = result;

        var pointer = Centred("Pointer", wheelObject, new Vector2(size / 2, 6), new Vector2(36, 44));
        Image(pointer, Color32.White, TripleNumberArt.Pointer);

        var badge = Centred("PowerSpin", centre, new Vector2(74, 74), new Vector2(60, 34));
        // The first badge is only a starting sprite, so PowerBadges must not be empty. The wheel
        // gets the image and the whole sprite list, and the badge stays hidden until it is
        // activated.
        var badgeImage = Image(badge, Color32.White, TripleNumberArt.PowerBadges[0]);
        badge.SetActive(false);
        wheel.powerSpinImg = badgeImage;
        wheel.powerValSprite = TripleNumberArt.PowerBadges;

        wheel.coinPSPrefab = CoinBurst("ab-coins", TripleNumberArt.Coin);

        var confetti = Centred("WinConfetti", panel, new Vector2(TableW / 2, 20), new Vector2(10, 10));
        var pieces = new SceneObject("Pieces", confetti);
        pieces.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var fall = pieces.AddComponent<ParticleBurst>();
        fall.Count = 80;
        fall.Lifetime = 3.5f;
        fall.SpeedMin = 80;
        fall.SpeedMax = 320;
        fall.AngleMin = 20;
        fall.AngleMax = 160;
        fall.Gravity = 160;
        fall.StartSize = 12;
        fall.EndSize = 10;
        fall.Sprite = AndarBaharArt.Confetti;
        fall.StartColor = ConfettiColours[0];
        fall.EndColor = ConfettiColours[1];
        wheel.winConfed = confetti;

        var sparks = Centred("XParticles", wheelObject, centreAt, new Vector2(10, 10));
        var spark = sparks.AddComponent<ParticleBurst>();
        spark.Count = 40;
        spark.Lifetime = 1f;
        spark.Sprite = TripleNumberArt.Coin;
        wheel.xParticles = sparks;

        // The box starts 20 pixels right of the wheel, at x 450, and is 200 wide, so it ends at
        // 650 inside the 680-pixel panel.
        BuildHighlight(panel, game, new Vector2(30 + size + 20, 150));
    }

    /// <summary>
    /// Builds one ring: its sprite, a SpinWheelnew set up from the table's spin setting, and ten
    /// digit labels. The labels and gameItemNumber both come from faces, so the digits drawn and
    /// the lookup given to the spinner agree. The array must hold at least ten entries.
    /// </summary>
    private static SceneObject Ring(SceneObject wheel, string name, Sprite sprite, float outer, float inner, int[] faces,
        (int Turns, float SecondsPerTurn, bool Clockwise) spinSetting, float fontSize, Vector2 centre, Color32 ink)
    {
        // Rings turn about their centre: the pivot sits at the wheel's middle.
        var ring = Centred(name, wheel, centre, new Vector2(sprite.Width, sprite.Height));
        Image(ring, Color32.White, sprite).RaycastTarget = false;
        var spin = ring.AddComponent<SpinWheelnew>();
        spin.prize = Enumerable.Repeat(0, 10).ToList();
        spin.gameItemNumber = AndarBaharTables.SectionOfDigit(faces);
        // Despite its name, randomTime receives the number of turns; swNum receives the seconds
        // for each.
        spin.randomTime = spinSetting.Turns;
        spin.swNum = spinSetting.SecondsPerTurn;
        spin.plus = spinSetting.Clockwise;
        // The curve goes from 0 to 1, leaving with a slope of 2.2 and arriving with a slope of 0,
        // so the ring starts fast and slows to a stop.
        spin.animationCurves = [new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(1, 1, 0, 0))];

        // Digits sit midway between the band's two edges. The centre c comes from the sprite's
        // width alone and is used for both axes, so ring sprites have to be square.
        float radius = (outer + inner) / 2f;
        float c = sprite.Width / 2f;
        for (int k = 0; k < 10; k++)
        {
            // Ten faces at 36 degrees each, with face 0 at the top. For k = 1 the angle is -36,
            // its sine -0.588 and its cosine 0.809, so the label lies up and to the left: the
            // faces run anticlockwise. The label gets the same angle as its rotation.
            float degrees = -36f * k;
            float rad = degrees * MathF.PI / 180f;
            var at = new Vector2(c + MathF.Sin(rad) * radius, c - MathF.Cos(rad) * radius);
            var label = Centred("Face" + k, ring, at, new Vector2(44, 36));
            label.Transform.Rotation = degrees;
            var text = Label("Digit", label, faces[k].ToString(), fontSize, ink, style: FontStyle.Bold);
            text.OutlineWidth = 1.5f;
            text.OutlineColor = new Color32(0, 0, 0, 200);
        }
        return ring;
    }

    /// <summary>
    /// Builds the result box beside the wheel in layers: background with faint captions, the two
    /// digit boxes, then the frame. Three animators are separate on purpose, one each for the digit
    /// group, the frame and the sparkle layer, so each can change state without disturbing the
    /// others.
    /// </summary>
    private static void BuildHighlight(SceneObject panel, GameAB game, Vector2 at)
    {
        var h = Box("Highlight", panel, at.X, at.Y, 200, 240);
        var highlight = h.AddComponent<HighLightAB>();
        var bg = Fill("HighLightBG", h);
        Image(bg, new Color32(4, 24, 20, 220), AndarBaharArt.Panel).Type = ImageType.Sliced;
        highlight.HighLightBG = bg;
        // While the rings turn, the box names the two digits it is about to show, where each will appear.
        EmptyDigitCaption(bg, "AndarWaiting", AndarCaption, 20);
        EmptyDigitCaption(bg, "BaharWaiting", BaharCaption, 128);

        var group = Fill("HighlightG", h);
        var groupAnimator = group.AddComponent<Animator>();
        // The sparkle brings both digits back into the frame together, pulses them once and lets go, so the
        // highlight's reset can hide them again.
        groupAnimator.AddState(GameAB.SparkleState, new AnimationClip(GameAB.SparkleState, 0.9f)
            .AddCurve("midHighlight", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.9f, 1))
            .AddCurve("innerHighlight", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.9f, 1))
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.3f, 1.08f), new Keyframe(0.9f, 1))));
        groupAnimator.AddState(HighlightRestState, new AnimationClip(HighlightRestState, 1f));
        // Without this step the sparkle clip would go on holding both digits active, and hiding
        // them would have no lasting effect.
        groupAnimator.AddTransition(GameAB.SparkleState, HighlightRestState, atEnd: true);
        highlight.HighlightG = group;
        // The names midHighlight and innerHighlight are also the curve paths in the sparkle clip
        // above; renaming one without the other would leave that digit out of the sparkle.
        highlight.midHighlight = DigitBox(group, "midHighlight", AndarCaption, 20, AndarBaharArt.Andar);
        highlight.innerHighlight = DigitBox(group, "innerHighlight", BaharCaption, 128, AndarBaharArt.Bahar);

        var frame = Fill("Frame", h);
        var frameImage = Image(frame, Color32.White, TripleNumberArt.Frame);
        frameImage.Type = ImageType.Sliced;
        frameImage.RaycastTarget = false;
        var frameAnimator = frame.AddComponent<Animator>();
        frameAnimator.AddState(GameAB.FrameIdleState, new AnimationClip(GameAB.FrameIdleState, 1f, loop: true));
        frameAnimator.AddState(GameAB.FrameWinState, new AnimationClip(GameAB.FrameWinState, 0.8f, loop: true)
            .AddCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.4f, 1.06f), new Keyframe(0.8f, 1))));
        highlight.frame = frame;
        // This field takes the sprite, not the Image component held in the local of the same name.
        highlight.frameImage = TripleNumberArt.Frame;
        game.frameSparkle = frameAnimator;

        var sparkle = Box("Sparkle", h, 0, 0, 200, 240);
        var sparkleAnimator = sparkle.AddComponent<Animator>();
        sparkleAnimator.AddState(GameAB.SparkleIdleState, new AnimationClip(GameAB.SparkleIdleState, 1f, loop: true));
        // SparkleState is registered on this animator as well as on the digit group's, with
        // different clips: a 1.2-second fade here, a 0.9-second pulse there. Playing it on one
        // does not start the other.
        sparkleAnimator.AddState(GameAB.SparkleState, new AnimationClip(GameAB.SparkleState, 1.2f)
            .AddCurve("", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 1), new Keyframe(1.2f, 0))));
        game.highlightAnimator = sparkleAnimator;
        game.highlight = h;
    }

    private static void EmptyDigitCaption(SceneObject parent, string name, string caption, float y)
    {
        var o = Box(name, parent, 20, y, 160, 26);
        Label("Text", o, caption, 15, new Color32(255, 244, 214, 110), style: FontStyle.Bold);
    }

    /// <summary>
    /// Returns a hidden digit box, 96 high, with a caption bar on top and the digit beneath it. At
    /// offsets 20 and 128 the two boxes end at 116 and 224, inside the 240-pixel highlight.
    /// </summary>
    private static SceneObject DigitBox(SceneObject parent, string name, string caption, float y, Color32 fill)
    {
        var o = Box(name, parent, 20, y, 160, 96);
        // The digit text is the first child, as the game writes it there.
        var digit = Label("Digit", Box("DigitBox", o, 0, 26, 160, 70), "", 52, AndarBaharArt.Gold, style: FontStyle.Bold);
        digit.OutlineWidth = 2;
        digit.OutlineColor = new Color32(60, 20, 0);
        var cap = Box("Caption", o, 0, 0, 160, 26);
        Image(cap, Color32.White, TripleNumberArt.Button(fill, true)).Type = ImageType.Sliced;
        Label("Text", cap, caption, 15, Color32.White, style: FontStyle.Bold);
        o.SetActive(false);
        return o;
    }

    // ---- win dialog ----

    private static SceneObject BuildWinDialog(SceneObject root)
    {
        // Only the size given here lasts. The pivot and anchored position set below place the
        // dialog by its centre at 356, 420, so it covers y 275 to 565; to move it, change those
        // lines and not this x and y.
        var o = Box("WinDialog", root, TableX + TableW / 2 - 210, 260, 420, 290);
        // Opaque, as the wheel panel is: the dialog stands over the turning wheel and its result.
        Image(o, Color32.White, AndarBaharArt.WheelPanel).Type = ImageType.Sliced;
        o.Transform.Pivot = new Vector2(0.5f, 0.5f);
        o.Transform.AnchoredPosition = new Vector2(TableX + TableW / 2, 420);
        var dialog = o.AddComponent<WinDialog>();
        var look = new GameScreenKit.WinDialogLook(420, AndarBaharArt.Gold, 20, 130, 120, 150, 24, 15, 178, 40, 24);
        var (total, parts) = GameScreenKit.WinDialogBody(o, look, AndarCaption, BaharCaption, "NUMBER");
        dialog.winTxt = total;
        // The parts follow the order of the captions passed above: Andar goes to winSingleTxt,
        // Bahar to winDoubleTxt and the number to winTripleTxt. Reordering the captions would put
        // wins under the wrong heading.
        dialog.winSingleTxt = parts[0];
        dialog.winDoubleTxt = parts[1];
        dialog.winTripleTxt = parts[2];
        GameScreenKit.WinDialogOkButton(o, 160, 234, 40, TripleNumberArt.Button(GameScreenKit.WinDialogOkFill, true), dialog.DisableDia);
        return o;
    }

    /// <summary>
    /// This text and the two after it are plain literals. Figures in them, such as the 5-second
    /// close and the pay of 9 and 90 times, are read from no table, so a change of rules needs an
    /// edit here too.
    /// </summary>
    public const string HintText =
        "ANDAR wins on the first digit of the draw, BAHAR on the second, a NUMBER on both.\n"
        + "Click a header R or C for a whole row or column, RANDOM for chips on random numbers. "
        + "Right-click a slot, or use REMOVE, to take your last chip off.";

    /// <summary>The rules the information panel shows for this game.</summary>
    public const string RulesText =
        "Put chips on Andar digits, Bahar digits and two-digit numbers while the countdown runs.\n\n"
        + "The draw is two digits. The Andar slot of the first digit wins, the Bahar slot of the second digit wins, "
        + "and the number made of both wins.\n\n"
        + "REPEAT books the last round's bets again, DOUBLE doubles what you have booked, REMOVE takes chips off one "
        + "click at a time (or right-click a slot). Betting closes at 5 seconds.";

    /// <summary>The pay-check tab of the information panel: what each kind of seat pays.</summary>
    public const string PayCheckText =
        "ANDAR digit: 9 times the chips.\nBAHAR digit: 9 times the chips.\nNUMBER: 90 times the chips.\n\n"
        + "A power-spin round multiplies every win by its value.";

    /// <summary>
    /// Fixes the panel sprite for this screen and returns an object, so calls can be nested around
    /// Box. The GameScreenKit prefix is needed, since the bare name would refer to this method.
    /// </summary>
    private static SceneObject Panel(SceneObject o) => GameScreenKit.Panel(o, AndarBaharArt.Panel);
}
