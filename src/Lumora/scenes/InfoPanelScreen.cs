/*
 * Assembles the panel as a tree of scene objects in code and hands the finished widgets to the
 * components that run them. Build adds the InfoPanel component first, because the tab buttons bind
 * to its methods, then makes the tab row and the four tab bodies. The history builder fills fields
 * of that InfoPanel, while the report builder fills a Report component on its own tab and wires
 * two CalendarController pickers to it. Small helpers at the end place everything by offsets from
 * the parent's top-left corner, with y growing downwards. Creation order matters throughout, since
 * later siblings draw over earlier ones.
 */
using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>
/// Builds the information panel of the triple-number, spin-to-win and card wheel screens: the four tab buttons
/// with their highlight, the rules, history, pay-check and report tabs, and the close button. The history tab holds
/// the scroll container of the rows, the totals, the pager with its blocker and the loading overlay; the report tab
/// holds the two date pickers, the view and print buttons and the totals. The panel starts shown; the game hides it.
/// <code>game.infoPanel = InfoPanelScreen.Build(root, UIManager.GameType.LUMORA, rulesText);</code>
/// </summary>
public static class InfoPanelScreen
{
    public const string PanelName = "InfoPanel";
    public const float PanelWidth = 880, PanelHeight = 540;

    public const string RulesCaption = "RULES";
    public const string HistoryCaption = "HISTORY";
    public const string PayCheckCaption = "PAY CHECK";
    public const string ReportCaption = "REPORT";
    public const string CloseCaption = "CLOSE";
    public const string LoadingCaption = "LOADING...";
    public const string PrevCaption = "<";
    public const string NextCaption = ">";
    public const string ViewCaption = "VIEW";
    public const string PrintCaption = "PRINT";
    public const string ResetCaption = "TODAY";
    public const string FromCaption = "FROM";
    public const string ToCaption = "TO";
    /// <summary>
    /// Indexed 0 to 6 by the seven caption columns of DatePicker, so it needs seven entries, Sunday
    /// first.
    /// </summary>
    public static readonly string[] WeekdayCaptions = ["S", "M", "T", "W", "T", "F", "S"];

    public const string DefaultPayCheckText =
        "Every win is settled by the hall at the draw and added to your balance at once.\n\n"
        + "The history tab lists the rounds you played today with what each one played and won; "
        + "the report tab gives your totals for a day or for a range of days.";

    /// <summary>
    /// Four tabs take 4 * 150 + 3 * 10 = 630 units from x = 20, so the row ends at 650, clear of
    /// the close button at 740.
    /// </summary>
    private const float TabsTop = 14, TabH = 44, TabW = 150, TabGap = 10;
    /// <summary>
    /// The tab row ends at 14 + 44 = 58 and its highlight reaches 62, so bodies starting at 70 stay
    /// clear of both. They end at 470 of the panel's 540.
    /// </summary>
    private const float BodyTop = 70, BodyH = 400;
    private const float RowHeight = 40;
    /// <summary>
    /// Taken from the calendar controller so that the panel size, the weekday captions and the day
    /// cells made here share the controller's own spacing.
    /// </summary>
    private const float CellSize = CalendarController.CellSpacing;

    private static readonly Color32 TabNormalFill = Palette.TabIdle;
    private static readonly Color32 TabPressedFill = Palette.TabOn;
    private static readonly Color32 HighlightFill = new(255, 214, 102, 120);
    private static readonly Color32 RowFill = new(255, 255, 255, 18);
    private static readonly Color32 OverlayFill = new(10, 14, 34, 200);
    private static readonly Color32 CloseFill = new(120, 30, 40);
    private static readonly Color32 CellFill = new(52, 62, 120);

    private static Sprite NormalSprite => ShellArt.RoundedPanel(10, TabNormalFill);
    private static Sprite PressedSprite => ShellArt.RoundedPanel(10, TabPressedFill);

    /// <summary>
    /// Builds the panel of a game of <paramref name="type"/> under <paramref name="parent"/> (centred on it) and
    /// returns its object, which carries the <see cref="InfoPanel"/>.
    /// </summary>
    public static SceneObject Build(SceneObject parent, UIManager.GameType type, string? rulesText = null, string? payCheckText = null)
    {
        var o = new SceneObject(PanelName, parent);
        o.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(PanelWidth, PanelHeight));
        // Opaque: the panel stands over the running game, whose wheel and digits would otherwise show through the list.
        Paint(o, Color32.White, ShellArt.RoundedPanel(18, Palette.PanelFill with { A = 255 }));
        // Added before any button exists: the handlers below are methods of this instance, and
        // BuildHistoryTab writes into its fields.
        var panel = o.AddComponent<InfoPanel>();
        panel.panelGameType = type;
        panel.NormalSprite = NormalSprite;
        panel.PressedSprite = PressedSprite;

        // Tab buttons, with the highlight drawn behind them.
        var tabs = Box("Tabs", o, 20, TabsTop, PanelWidth - 40, TabH);
        // The panel moves the highlight's pivot onto a tab's pivot (its top-left corner): the pivot sits 4 pixels
        // in from the highlight's own corner, so it stands 4 pixels proud of the tab all round.
        var highlight = Box("ButtonBG", tabs, -4, -4, TabW + 8, TabH + 8);
        highlight.Transform.Pivot = new Vector2(4f / (TabW + 8), 4f / (TabH + 8));
        panel.buttonBG = Paint(highlight, HighlightFill, ShellArt.RoundedPanel(12));
        // The highlight is larger than a tab, so without this its 4-unit rim could catch the
        // pointer between the buttons.
        panel.buttonBG.RaycastTarget = false;
        // TabButton advances x by 160 each time, giving tabs at 0, 160, 320 and 480. The order of
        // the next four calls is therefore the order on screen.
        float x = 0;
        panel.rulesBtn = TabButton(tabs, "RulesBtn", RulesCaption, ref x, panel.OnRulesPressed);
        panel.historyBtn = TabButton(tabs, "HistoryBtn", HistoryCaption, ref x, panel.OnHistoryPressed);
        panel.payBtn = TabButton(tabs, "PayBtn", PayCheckCaption, ref x, panel.OnPayCheckPressed);
        panel.reportBtn = TabButton(tabs, "ReportBtn", ReportCaption, ref x, panel.OnReportPressed);
        MakeButton("CloseBtn", o, CloseCaption, PanelWidth - 140, TabsTop, 120, TabH, CloseFill, panel.OnCloseInfoDialog);

        // A missing rules text gives an empty tab, whereas a missing pay-check text falls back to
        // the default wording.
        panel.rulesTab = TextTab(o, "RulesTab", rulesText ?? "");
        panel.historyTab = BuildHistoryTab(o, panel, type);
        panel.payCheckTab = TextTab(o, "PayCheckTab", payCheckText ?? DefaultPayCheckText);
        panel.reportTab = BuildReportTab(o);
        // Only the card wheel's rows have a picture cell, so resultImages is left unassigned here
        // for the other game types.
        if (type == UIManager.GameType.GameKX) panel.resultImages = CardImages();

        // All four bodies are created active on overlapping areas. Hiding three leaves the history
        // tab as the one showing when Build returns.
        panel.rulesTab.SetActive(false);
        panel.payCheckTab.SetActive(false);
        panel.reportTab.SetActive(false);
        return o;
    }

    // ---- history ----

    /// <summary>The column captions and row child names of each game's list.</summary>
    private static (string Caption, string Name)[] Columns(UIManager.GameType type) => type switch
    {
        UIManager.GameType.GameS2W =>
            [("S.NO", InfoPanel.LumoraSerial), ("ROUND", InfoPanel.SpinGameId), ("PLAY", InfoPanel.LumoraBet), ("WON", InfoPanel.LumoraWon)],
        UIManager.GameType.GameKX =>
            [("S.NO", InfoPanel.CardSerial), ("HAND", InfoPanel.CardHandId), ("PLAY", InfoPanel.CardPlay), ("WON", InfoPanel.CardWon), ("RESULT", InfoPanel.CardResult)],
        _ =>
            [("S.NO", InfoPanel.LumoraSerial), ("ROUND", InfoPanel.LumoraGameId), ("PLAY", InfoPanel.LumoraBet), ("WON", InfoPanel.LumoraWon), ("END", InfoPanel.LumoraBalance)],
    };

    /// <summary>
    /// Stacks the tab from the top: header 0 to 30, list 34 to 314, totals 320 to 352, pager 358 to
    /// 398, within a body of 400. Changing one height means shifting whatever lies below it, and
    /// the blocker and loading overlay that repeat the list's rectangle.
    /// </summary>
    private static SceneObject BuildHistoryTab(SceneObject o, InfoPanel panel, UIManager.GameType type)
    {
        var tab = Box("HistoryTab", o, 20, BodyTop, PanelWidth - 40, BodyH);
        float width = PanelWidth - 40;
        var columns = Columns(type);
        // The 840 units are shared equally: 210 each for four columns, 168 each for five. Header,
        // rows and totals use this same width, which keeps them aligned.
        float columnW = width / columns.Length;

        var header = Box("Header", tab, 0, 0, width, 30);
        for (int c = 0; c < columns.Length; c++)
            Label("Caption" + c, Box("Column" + c, header, c * columnW, 0, columnW, 30), columns[c].Caption, 16, Palette.Gold, FontStyle.Bold);

        var list = Box("GameHistoryCont", tab, 0, 34, width, 280);
        Paint(list, new Color32(0, 0, 0, 60), ShellArt.RoundedPanel(10));
        var viewport = new SceneObject("Viewport", list);
        viewport.Transform.Stretch();
        var content = new SceneObject("Content", viewport);
        // Anchored to the viewport's top edge over its full width with the pivot on that edge, so
        // added height extends downwards. The height is zero at this point.
        content.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        // One row plus the gap between rows, which ties the scroll step to the row pitch.
        scroll.ScrollSensitivity = RowHeight + InfoPanel.RowGap;
        panel.gameHistoryCont = list;
        // The factory captures this game's columns and width, so rows built from the template
        // match the header above them.
        panel.gameHistoryPrefab = new Template("GameHistoryRow", () => BuildRow(columns, columnW));

        var totals = Box("Totals", tab, 0, 320, width, 32);
        // The caption spans the first two columns. PLAY and WON are the third and fourth columns
        // in every layout Columns returns, so the two totals sit under them whatever the game.
        Label("Caption", Box("CaptionBox", totals, 0, 0, columnW * 2, 32), "TOTAL", 18, Palette.Gold, FontStyle.Bold);
        panel.totalPlayTxt = Label("TotalPlay", Box("TotalPlayBox", totals, columnW * 2, 0, columnW, 32), "0", 18, Palette.TextLight, FontStyle.Bold);
        panel.totalWinTxt = Label("TotalWin", Box("TotalWinBox", totals, columnW * 3, 0, columnW, 32), "0", 18, Palette.TextLight, FontStyle.Bold);
        // The fifth column is END for this type. The card wheel shows RESULT there, and with four
        // columns the box would start at 840, outside the tab, so totalEndTxt is assigned for this
        // type only.
        if (type == UIManager.GameType.LUMORA)
            panel.totalEndTxt = Label("TotalEnd", Box("TotalEndBox", totals, columnW * 4, 0, columnW, 32), "0", 18, Palette.TextLight, FontStyle.Bold);

        // The pager's blocker covers the list only: the pager, the tabs and the close button stay usable.
        var pagerObject = Box("PageControl", tab, width / 2 - 130, 358, 260, 40);
        var pager = pagerObject.AddComponent<PageControl>();
        // Previous, number and next occupy 0 to 70, 80 to 180 and 190 to 260, filling the 260-wide
        // pager. Neither arrow is given a click handler here; the PageControl receives the buttons
        // through its fields.
        pager.decreaseBtn = MakeButton("Prev", pagerObject, PrevCaption, 0, 0, 70, 40, Palette.ButtonSecondary);
        pager.pageNumberTxt = Label("PageNumber", Box("PageNumberBox", pagerObject, 80, 0, 100, 40), "1", 20, Palette.TextLight, FontStyle.Bold);
        pager.increaseBtn = MakeButton("Next", pagerObject, NextCaption, 190, 0, 70, 40, Palette.ButtonSecondary);
        // A child of the tab rather than of the pager, with the list's exact rectangle. Being
        // created after the list puts it on top.
        var blocker = Box("Blocker", tab, 0, 34, width, 280);
        blocker.AddComponent<InputBlocker>().Color = new Color32(0, 0, 0, 70);
        pager.blocker = blocker;
        panel.hisPageControl = pager;

        // Created after the blocker, so it draws over both list and blocker when shown; it starts
        // hidden.
        var loading = Box("LoadingPanel", tab, 0, 34, width, 280);
        Paint(loading, OverlayFill, ShellArt.RoundedPanel(10));
        Label("Text", loading, LoadingCaption, 24, Palette.Gold, FontStyle.Bold);
        loading.SetActive(false);
        panel.gameHistoryloadingPanel = loading;
        return tab;
    }

    /// <summary>
    /// Builds one row without a parent; whoever instantiates the template attaches it. Each value
    /// object carries its column's Name, so renaming one of those constants changes what a lookup
    /// by name must ask for.
    /// </summary>
    private static SceneObject BuildRow((string Caption, string Name)[] columns, float columnW)
    {
        var row = new SceneObject("GameHistoryRow");
        row.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(columnW * columns.Length, RowHeight));
        Paint(row, RowFill, ShellArt.RoundedPanel(8));
        for (int c = 0; c < columns.Length; c++)
        {
            var cell = new SceneObject("Cell" + c, row);
            // Cells are anchored by fractions, so they follow the row if its width changes. With
            // five columns, cell 1 spans 1/5 to 2/5, or 0.2 to 0.4. The casts matter: integer
            // division would give 0 for every left edge.
            cell.Transform.Set(new Vector2((float)c / columns.Length, 0), new Vector2((float)(c + 1) / columns.Length, 1),
                new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            // The result column holds a picture instead of text. Its Image starts without a sprite
            // and has the 26 by 34 size at which CardImages draws the cards.
            if (columns[c].Name == InfoPanel.CardResult)
            {
                var image = new SceneObject(InfoPanel.CardResult, cell);
                image.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 34));
                image.AddComponent<Image>().PreserveAspect = true;
            }
            else
            {
                Label(columns[c].Name, cell, "", 18, Palette.TextLight);
            }
        }
        return row;
    }

    /// <summary>The card wheel game's card images, one per value and suit, named by their letters ("QD").</summary>
    private static Sprite[] CardImages()
    {
        // Values are the outer loop and suits the inner one, so twelve sprites come out in the
        // order JH, JS, JD, JC, QH and so on. "QD" lands at index 1 * 4 + 2 = 6.
        var list = new List<Sprite>();
        foreach (var value in new[] { "J", "Q", "K" })
            foreach (var suit in new[] { "H", "S", "D", "C" })
            {
                // Declared inside the loop, so each drawing callback captures its own suit's
                // colour.
                var ink = suit is "H" or "D" ? Palette.SuitRed : Palette.SuitBlack;
                list.Add(ArtCanvas.Sprite(value + suit, 26, 34, c =>
                {
                    c.FillRoundedRect(0, 0, 26, 34, 4, Palette.CardWhite);
                    c.FillCircle(13, 17, 7, ink);
                }));
            }
        return list.ToArray();
    }

    // ---- report ----

    private static SceneObject BuildReportTab(SceneObject o)
    {
        // The Report component lives on the tab object itself. It must exist before the view and
        // print buttons, which bind to its methods.
        var tab = Box("ReportTab", o, 20, BodyTop, PanelWidth - 40, BodyH);
        var report = tab.AddComponent<Report>();

        // The top row fits in 840 units: each date field is 244 wide, starting at 0 and 270,
        // followed by the buttons at 540 to 670 and 690 to 820.
        var fromLabel = DateField(tab, "From", FromCaption, 0, out var fromButton);
        var toLabel = DateField(tab, "To", ToCaption, 270, out var toButton);
        report.reportViewBtn = MakeButton("ViewBtn", tab, ViewCaption, 540, 0, 130, 44, Palette.ButtonFill, report.OnViewReultPresed);
        MakeButton("PrintBtn", tab, PrintCaption, 690, 0, 130, 44, Palette.ButtonSecondary, report.PrintReport);

        var grid = Box("Totals", tab, 0, 64, PanelWidth - 40, 320);
        (string Caption, string Name)[] lines =
        [
            ("PLAYER", "UserName"), ("PLAYED", "Bet"), ("WON", "Win"), ("END POINTS", "EndPoint"), ("COMMISSION", "Commi"),
            ("CLAIMED", "Claim"), ("UNCLAIMED", "Unclaim"), ("NTP", "Ntp"), ("NTP %", "NtpPer"),
        ];
        // Filled in the order of lines and read back by fixed index below. Reordering or inserting
        // a line means changing those assignments too, or totals appear beside the wrong caption.
        var labels = new Text[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            float col = i < 5 ? 0 : 420, y = (i < 5 ? i : i - 5) * 56;
            var line = Box(lines[i].Name + "Line", grid, col, y, 400, 48);
            Paint(line, RowFill, ShellArt.RoundedPanel(8));
            Label("Caption", Box("CaptionBox", line, 12, 0, 170, 48), lines[i].Caption, 18, Palette.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
            labels[i] = Label(lines[i].Name, Box(lines[i].Name + "Box", line, 180, 0, 208, 48), "", 20, Palette.TextLight, FontStyle.Bold, TextAnchor.MiddleRight);
        }
        report.userName = labels[0];
        report.bet = labels[1];
        report.win = labels[2];
        report.endPoint = labels[3];
        report.commi = labels[4];
        report.claim = labels[5];
        report.unclaim = labels[6];
        report.ntp = labels[7];
        report.ntpPer = labels[8];

        // The pickers go last, so their grids draw over the totals.
        report.gameHistory0 = BuildPicker(tab, "FromCalendar", 0, fromLabel);
        report.gameHistory1 = BuildPicker(tab, "ToCalendar", 270, toLabel);
        // The lambda reads the picker field at click time, and passes the same label the picker
        // was built with, so the chosen day shows on the button just pressed.
        fromButton.OnClick.AddListener(() => report.gameHistory0.ShowCalendar(fromLabel));
        toButton.OnClick.AddListener(() => report.gameHistory1.ShowCalendar(toLabel));
        return tab;
    }

    /// <summary>
    /// Makes a caption and a date button, and returns the button's own caption label, which the
    /// picker later writes the day into. The button has no handler yet because its picker does not
    /// exist at this point.
    /// </summary>
    private static Text DateField(SceneObject tab, string name, string caption, float x, out Button button)
    {
        Label("Caption", Box(name + "Caption", tab, x, 0, 60, 44), caption, 18, Palette.Gold, FontStyle.Bold);
        button = MakeButton(name + "Date", tab, "", x + 64, 0, 180, 44, Palette.ButtonSecondary);
        // Depends on MakeButton naming its label "Text". If that name changed, FindChild would
        // find nothing and building the panel would throw here.
        var label = button.Owner.FindChild("Text")!.GetComponent<Text>()!;
        return label;
    }

    /// <summary>
    /// Shifted by the same 64 units as the date button, and placed at 48, so the grid opens 4 units
    /// below the 44-high button.
    /// </summary>
    private static CalendarController BuildPicker(SceneObject tab, string name, float x, Text target) =>
        DatePicker(tab, name, x + 64, 48, target,
            new DatePickerLook(Color32.White, ShellArt.RoundedPanel(14, new Color32(20, 26, 60)), Palette.ButtonSecondary, CellFill, "CalendarDay"));

    /// <summary>How a date picker looks: its grid's background, its arrow buttons' and its day cells' fills.</summary>
    internal readonly record struct DatePickerLook(Color32 PanelTint, Sprite PanelSprite, Color32 ArrowFill, Color32 CellFill, string DayTemplate);

    /// <summary>
    /// A date picker at (x, y) of <paramref name="tab"/> writing its day into <paramref name="target"/>: the month
    /// grid (its first child, which the picker shows and hides), the month and year arrows, the weekday captions,
    /// the first day cell (the others are cloned from it) and the button back to today.
    /// </summary>
    internal static CalendarController DatePicker(SceneObject tab, string name, float x, float y, Text target, DatePickerLook look)
    {
        // Only an anchor point for the component: the visible grid is a child with its own size,
        // so hiding that child leaves the picker object active.
        var pickerObject = Box(name, tab, x, y, 1, 1);
        var picker = pickerObject.AddComponent<CalendarController>();
        picker._target = target;

        // First child: the grid panel that ShowCalendar toggles and the view button hides.
        float gridW = CellSize * 7 + 20, gridH = CellSize * 6 + 120;
        // The width is seven cells plus 10 units of margin on each side. Of the extra 120 in
        // height, 70 lie above the cells for arrows and weekday captions and 50 below for the date
        // and reset button. Six rows are needed because a 31-day month starting in the last column
        // uses 6 + 31 = 37 cells, more than five rows hold.
        var panel = Box("CalendarPanel", pickerObject, 0, 0, gridW, gridH);
        Paint(panel, look.PanelTint, look.PanelSprite);
        picker._calendarPanel = panel;

        MakeButton("YearPrev", panel, "<<", 10, 8, 40, 30, look.ArrowFill, picker.YearPrev);
        MakeButton("MonthPrev", panel, "<", 54, 8, 36, 30, look.ArrowFill, picker.MonthPrev);
        picker._monthNumText = Label("MonthNum", Box("MonthBox", panel, 94, 8, 70, 30), "", 20, Palette.TextLight, FontStyle.Bold);
        picker._yearNumText = Label("YearNum", Box("YearBox", panel, 164, 8, 90, 30), "", 20, Palette.TextLight, FontStyle.Bold);
        // Measured from the right edge to mirror the left arrows, keeping the same 10-unit margin
        // and 4-unit gap.
        MakeButton("MonthNext", panel, ">", gridW - 90, 8, 36, 30, look.ArrowFill, picker.MonthNext);
        MakeButton("YearNext", panel, ">>", gridW - 50, 8, 40, 30, look.ArrowFill, picker.YearNext);

        for (int d = 0; d < 7; d++)
            Label("Day" + d, Box("Weekday" + d, panel, 10 + d * CellSize, 44, CellSize, 24), WeekdayCaptions[d], 16, Palette.Gold, FontStyle.Bold);

        var cells = Box("Cells", panel, 10, 70, CellSize * 7, CellSize * 6);
        // The first cell is a real object already in the grid, while the template below makes
        // further ones through the same BuildDayCell call, so they share look and wiring.
        var first = BuildDayCell(look.CellFill);
        first.SetParent(cells);
        first.Name = CalendarController.ItemNamePrefix;
        first.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(CellSize - 4, CellSize - 4));
        picker._item = first;
        picker._itemTemplate = new Template(look.DayTemplate, () => BuildDayCell(look.CellFill));

        picker._currentDate = Label("CurrentDate", Box("CurrentDateBox", panel, 10, gridH - 44, 200, 36), "", 18, Palette.TextMuted,
            FontStyle.Regular, TextAnchor.MiddleLeft);
        MakeButton("Reset", panel, ResetCaption, gridW - 110, gridH - 44, 100, 36, Palette.ButtonFill, picker.Reset);
        return picker;
    }

    /// <summary>
    /// Each cell is 4 units smaller than the grid spacing, which leaves a gap between neighbours.
    /// The button calls the CalendarDateItem on its own cell, so a click is handled by the item of
    /// the day that was pressed.
    /// </summary>
    private static SceneObject BuildDayCell(Color32 fill)
    {
        var cell = new SceneObject(CalendarController.ItemNamePrefix);
        cell.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(CellSize - 4, CellSize - 4));
        var image = Paint(cell, fill, ShellArt.RoundedPanel(8));
        var item = cell.AddComponent<CalendarDateItem>();
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(item.OnDateItemClick);
        Label("Text", cell, "", 18, Palette.TextLight, FontStyle.Bold);
        return cell;
    }

    // ---- helpers ----

    private static SceneObject TextTab(SceneObject o, string name, string text)
    {
        var tab = Box(name, o, 40, BodyTop + 10, PanelWidth - 80, BodyH - 20);
        var label = Label("Text", tab, text, 20, Palette.TextLight, FontStyle.Regular, TextAnchor.UpperLeft);
        // Overrides the single-line setting made by Label, as these texts run over several lines
        // of the 800-wide body.
        label.WordWrap = true;
        return tab;
    }

    /// <summary>
    /// The x passed by reference is the running left edge: the button is placed there, then x moves
    /// past it and the gap.
    /// </summary>
    private static Button TabButton(SceneObject tabs, string name, string caption, ref float x, Action onClick)
    {
        // White is a neutral tint here. The tab's colour is baked into NormalSprite, which
        // replaces MakeButton's plain sprite next, so swapping sprites is enough to change the
        // colour.
        var button = MakeButton(name, tabs, caption, x, 0, TabW, TabH, Color32.White, onClick);
        ((Image)button.TargetGraphic!).Sprite = NormalSprite;
        x += TabW + TabGap;
        return button;
    }

    /// <summary>A panel button with a caption at (x, y) from its parent's top-left corner.</summary>
    internal static Button MakeButton(string name, SceneObject parent, string caption, float x, float y, float w, float h,
        Color32 fill, Action? onClick = null)
    {
        var o = Box(name, parent, x, y, w, h);
        var image = Paint(o, fill, ShellArt.RoundedPanel(10));
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // The caption colour follows from the fill: ButtonText on the primary ButtonFill, light
        // text on anything else. The child name "Text" is looked up by DateField.
        Label("Text", o, caption, 18, fill == Palette.ButtonFill ? Palette.ButtonText : Palette.TextLight, FontStyle.Bold);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An object of a fixed size at (x, y) from its parent's top-left corner.</summary>
    internal static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h)
    {
        // ShellWidgets also has Box, Label and MakeButton, but members of this class win over
        // names imported by using static. Unqualified calls here therefore reach these versions;
        // moving such code to another class could silently change its layout.
        var o = new SceneObject(name, parent);
        o.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    /// <summary>A one-line label filling its parent; it takes no clicks.</summary>
    internal static Text Label(string name, SceneObject parent, string value, float size, Color32 color,
        FontStyle style = FontStyle.Regular, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        // The label takes its size from its parent, which is why callers wrap it in a Box when it
        // should cover only part of an area.
        o.Transform.Stretch();
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Style = style;
        text.WordWrap = false;
        // Lets a click on the caption reach the button graphic underneath instead of stopping at
        // the text.
        text.RaycastTarget = false;
        return text;
    }
}
