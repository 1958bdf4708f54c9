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

    /// <summary>How this panel draws its report tab and date pickers.</summary>
    private static PanelStyle Style => new()
    {
        Button = MakeButton,
        Line = new(RowFill, ShellArt.RoundedPanel(8)),
        Grid = new(Color32.White, ShellArt.RoundedPanel(14, new Color32(20, 26, 60))),
        Cell = new(CellFill, ShellArt.RoundedPanel(8)),
    };

    private static SceneObject BuildReportTab(SceneObject o) => ReportTab(o, "ReportTab", 20, BodyTop, PanelWidth - 40, BodyH, Style);

    /// <summary>The nine totals of the report tab: caption and the name of the label that shows it.</summary>
    private static readonly (string Caption, string Name)[] ReportLines =
    [
        ("PLAYER", "UserName"), ("PLAYED", "Bet"), ("WON", "Win"), ("END POINTS", "EndPoint"), ("COMMISSION", "Commi"),
        ("CLAIMED", "Claim"), ("UNCLAIMED", "Unclaim"), ("NTP", "Ntp"), ("NTP %", "NtpPer"),
    ];

    /// <summary>Where the to-date field stands, to the right of the from-date field.</summary>
    private const float ToFieldX = 270;

    /// <summary>
    /// The report tab <paramref name="name"/> at (x, y) of <paramref name="panel"/>, <paramref name="w"/> wide, with its
    /// <see cref="Report"/>: the from and to date fields, the view and print buttons, the nine totals in two columns,
    /// and the two date pickers, last so that their grids draw over the totals. Every information panel's report
    /// tab is this one, drawn in its panel's <paramref name="style"/>.
    /// </summary>
    internal static SceneObject ReportTab(SceneObject panel, string name, float x, float y, float w, float h, PanelStyle style)
    {
        var tab = Box(name, panel, x, y, w, h);
        var report = tab.AddComponent<Report>();

        var fromLabel = DateField(tab, "From", FromCaption, 0, style, out var fromButton);
        var toLabel = DateField(tab, "To", ToCaption, ToFieldX, style, out var toButton);
        report.reportViewBtn = style.Button("ViewBtn", tab, ViewCaption, style.ViewX, 0, 130, 44, style.ActionFill, report.OnViewReultPresed);
        style.Button("PrintBtn", tab, PrintCaption, style.ViewX + 150, 0, 130, 44, style.ButtonFill, report.PrintReport);

        // Two columns of lines, five down the left and four down the right, 20 pixels apart.
        var grid = Box("Totals", tab, 0, 64, w, 320);
        float lineW = w / 2 - 20, valueW = lineW - style.LineValueX - style.LineInset;
        var labels = new Text[ReportLines.Length];
        for (int i = 0; i < ReportLines.Length; i++)
        {
            var (caption, labelName) = ReportLines[i];
            float col = i < 5 ? 0 : w / 2, top = (i < 5 ? i : i - 5) * 56;
            var line = Box(labelName + "Line", grid, col, top, lineW, 48);
            Paint(line, style.Line.Tint, style.Line.Sprite);
            Label("Caption", Box("CaptionBox", line, style.LineInset, 0, style.LineCaptionWidth, 48), caption,
                18 + style.TextStep, style.CaptionColour, FontStyle.Bold, TextAnchor.MiddleLeft);
            labels[i] = Label(labelName, Box(labelName + "Box", line, style.LineValueX, 0, valueW, 48), "",
                20 + style.TextStep, style.ValueColour, FontStyle.Bold, TextAnchor.MiddleRight);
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

        var from = report.gameHistory0 = DatePicker(tab, "FromCalendar", 64, 48, fromLabel, style);
        var to = report.gameHistory1 = DatePicker(tab, "ToCalendar", ToFieldX + 64, 48, toLabel, style);
        fromButton.OnClick.AddListener(() => from.ShowCalendar(fromLabel));
        toButton.OnClick.AddListener(() => to.ShowCalendar(toLabel));
        return tab;
    }

    /// <summary>A caption and the button whose label shows the picked date; the label is returned.</summary>
    private static Text DateField(SceneObject tab, string name, string caption, float x, PanelStyle style, out Button button)
    {
        Label("Caption", Box(name + "Caption", tab, x, 0, 60, 44), caption, 18 + style.TextStep, style.CaptionColour, FontStyle.Bold);
        button = style.Button(name + "Date", tab, "", x + 64, 0, style.DateWidth, 44, style.ButtonFill, null);
        return button.Owner.FindChild("Text")!.GetComponent<Text>()!;
    }

    /// <summary>
    /// A date picker at (x, y) of <paramref name="tab"/> writing its day into <paramref name="target"/>: the month
    /// grid (its first child, which the picker shows and hides), the month and year arrows, the weekday captions,
    /// the first day cell (the others are cloned from it) and the button back to today.
    /// </summary>
    internal static CalendarController DatePicker(SceneObject tab, string name, float x, float y, Text target, PanelStyle style)
    {
        var pickerObject = Box(name, tab, x, y, 1, 1);
        var picker = pickerObject.AddComponent<CalendarController>();
        picker._target = target;
        float step = style.TextStep;

        // First child: the grid panel that ShowCalendar toggles and the view button hides.
        float gridW = CellSize * 7 + 20, gridH = CellSize * 6 + 120;
        var panel = Box("CalendarPanel", pickerObject, 0, 0, gridW, gridH);
        Paint(panel, style.Grid.Tint, style.Grid.Sprite);
        picker._calendarPanel = panel;

        style.Button("YearPrev", panel, "<<", 10, 8, 40, 30, style.ButtonFill, picker.YearPrev);
        style.Button("MonthPrev", panel, "<", 54, 8, 36, 30, style.ButtonFill, picker.MonthPrev);
        picker._monthNumText = Label("MonthNum", Box("MonthBox", panel, 94, 8, 70, 30), "", 20 + step, style.ValueColour, FontStyle.Bold);
        picker._yearNumText = Label("YearNum", Box("YearBox", panel, 164, 8, 90, 30), "", 20 + step, style.ValueColour, FontStyle.Bold);
        style.Button("MonthNext", panel, ">", gridW - 90, 8, 36, 30, style.ButtonFill, picker.MonthNext);
        style.Button("YearNext", panel, ">>", gridW - 50, 8, 40, 30, style.ButtonFill, picker.YearNext);

        for (int d = 0; d < 7; d++)
            Label("Day" + d, Box("Weekday" + d, panel, 10 + d * CellSize, 44, CellSize, 24), WeekdayCaptions[d], 16 + step,
                style.CaptionColour, FontStyle.Bold);

        var cells = Box("Cells", panel, 10, 70, CellSize * 7, CellSize * 6);
        var first = BuildDayCell(style);
        first.SetParent(cells);
        first.Name = CalendarController.ItemNamePrefix;
        first.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(CellSize - 4, CellSize - 4));
        picker._item = first;
        picker._itemTemplate = new Template(style.DayTemplate, () => BuildDayCell(style));

        picker._currentDate = Label("CurrentDate", Box("CurrentDateBox", panel, 10, gridH - 44, 200, 36), "", 18 + step, style.NoteColour,
            FontStyle.Regular, TextAnchor.MiddleLeft);
        style.Button("Reset", panel, ResetCaption, gridW - 110, gridH - 44, 100, 36, style.ActionFill, picker.Reset);
        return picker;
    }

    private static SceneObject BuildDayCell(PanelStyle style)
    {
        var cell = new SceneObject(CalendarController.ItemNamePrefix);
        cell.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(CellSize - 4, CellSize - 4));
        var image = Paint(cell, style.Cell.Tint, style.Cell.Sprite);
        var item = cell.AddComponent<CalendarDateItem>();
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(item.OnDateItemClick);
        Label("Text", cell, "", 18 + style.TextStep, style.ValueColour, FontStyle.Bold);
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

    /// <summary>Draws a panel's button with a caption at (x, y) from its parent's top-left corner; the caption is its child "Text".</summary>
    internal delegate Button PanelButton(string name, SceneObject parent, string caption, float x, float y, float w, float h,
        Color32 fill, Action? onClick);

    /// <summary>How a box of a panel is painted: a tint over a nine-sliced picture.</summary>
    internal readonly record struct Face(Color32 Tint, Sprite Sprite);

    /// <summary>
    /// How an information panel draws the pieces the panels share (the report tab and the date pickers): its button,
    /// the fills of its plain buttons (date fields, arrows, print) and of its action buttons (view, today), its caption,
    /// value and note colours, a step added to every text size, the faces of the totals' lines, the month grid and the
    /// day cells, and the few measures of the report tab that differ from panel to panel.
    /// </summary>
    internal sealed record PanelStyle
    {
        public required PanelButton Button { get; init; }
        public Color32 ButtonFill { get; init; } = Palette.ButtonSecondary;
        public Color32 ActionFill { get; init; } = Palette.ButtonFill;
        public Color32 CaptionColour { get; init; } = Palette.Gold;
        public Color32 ValueColour { get; init; } = Palette.TextLight;
        public Color32 NoteColour { get; init; } = Palette.TextMuted;
        public float TextStep { get; init; }
        public required Face Line { get; init; }
        public required Face Grid { get; init; }
        public required Face Cell { get; init; }
        /// <summary>The name of the day cells' template.</summary>
        public string DayTemplate { get; init; } = "CalendarDay";

        /// <summary>Width of the date fields' buttons.</summary>
        public float DateWidth { get; init; } = 180;
        /// <summary>Where the view button stands; the print button stands 150 pixels to its right.</summary>
        public float ViewX { get; init; } = 540;
        /// <summary>A totals line: its caption's inset and width, and where its value starts (it ends at the same inset).</summary>
        public float LineInset { get; init; } = 12;
        public float LineCaptionWidth { get; init; } = 170;
        public float LineValueX { get; init; } = 180;
    }
}
