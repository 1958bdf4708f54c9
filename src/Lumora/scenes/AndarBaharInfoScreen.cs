/*
 * Assembles the panel's object tree anew on each call to Build and keeps no scene state of its
 * own. Build makes the root and its InfoPanelAB component first, because the button handlers are
 * methods of that component; the page builders then store the texts, lists and pagers it works
 * with in its fields. The history and result pages share the same pieces: a scroll list, a pager
 * with its blocker, and a loading cover. Their rows are not built with the page but come from
 * templates, whose factories capture the column names. Drawing of boxes, labels, buttons, the
 * report page and the day picker is passed on to InfoPanelScreen, with this panel's places and
 * colours.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>
/// Builds the Andar Bahar game's own information panel: five tab buttons with their highlight, the rules and
/// pay-check pages, the history page (rows, totals, pager, loading overlay), the result page (day picker, view
/// button, rows, pager, loading overlay) and the report page, and the close button. The panel starts hidden.
/// </summary>
public static class AndarBaharInfoScreen
{
    public const string PanelName = "InfoPanelAB";
    public const float PanelWidth = 900, PanelHeight = 560;

    public const string RulesCaption = "RULES", PayCheckCaption = "PAY CHECK", HistoryCaption = "HISTORY";
    public const string ResultCaption = "RESULT", ReportCaption = "REPORT", CloseCaption = "CLOSE";
    public const string LoadingCaption = "LOADING...", ViewCaption = "VIEW";
    public const string DayCaption = "DAY";

    /// <summary>
    /// Tabs advance by 128 + 8 = 136, so the five start at 0, 136, 272, 408 and 544, and the last
    /// ends at 672. With the strip's own offset of 20 that is 692, clear of the close button at
    /// 770. A sixth tab would end at 828 and run under it.
    /// </summary>
    private const float TabsTop = 14, TabH = 44, TabW = 128, TabGap = 8;
    /// <summary>
    /// The body starts 12 below the tabs (14 + 44 = 58) and ends at 540, which leaves 20 under it.
    /// BodyW comes to 860, a margin of 20 on both sides.
    /// </summary>
    private const float BodyTop = 70, BodyH = 470, BodyW = PanelWidth - 40;
    /// <summary>
    /// Used for the row's size and for the scroll step, so both change together.
    /// </summary>
    private const float RowHeight = 40;

    private static readonly Color32 TabFill = new(20, 70, 60), TabOnFill = new(196, 148, 52);
    private static readonly Color32 HighlightFill = new(255, 214, 102, 120);
    private static readonly Color32 RowFill = new(255, 255, 255, 18);
    private static readonly Color32 OverlayFill = new(4, 24, 20, 210);
    private static readonly Color32 CloseFill = new(120, 30, 40);
    private static readonly Color32 CellFill = new(22, 86, 72);
    private static readonly Color32 ButtonFill = new(40, 110, 90);

    /// <summary>Builds the panel under <paramref name="parent"/> (centred on it); its object carries the <see cref="InfoPanelAB"/>.</summary>
    public static SceneObject Build(SceneObject parent, string rulesText, string payCheckText)
    {
        var o = new SceneObject(PanelName, parent);
        o.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(PanelWidth, PanelHeight));
        Paint(o, Color32.White, AndarBaharArt.WheelPanel);
        var panel = o.AddComponent<InfoPanelAB>();
        // One sprite object is shared by the four normal fields, and one by the four pressed
        // fields. The pay-check tab has no pair of its own here.
        panel.rulesNormalSprite = panel.historyNormalSprite = panel.resultNormalSprite = panel.reportNormalSprite = ShellArt.RoundedPanel(10, TabFill);
        panel.rulesPressedSprite = panel.historyPressedSprite = panel.resultPressedSprite = panel.reportPressedSprite = ShellArt.RoundedPanel(10, TabOnFill);

        var tabs = Box("Tabs", o, 20, TabsTop, PanelWidth - 40, TabH);
        // Made before the tab buttons, so it draws under them. It is 8 larger than a tab in both
        // directions, which leaves a rim of 4 showing all round.
        var highlight = Box("ButtonBG", tabs, 0, 0, TabW + 8, TabH + 8);
        highlight.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // This is the centre of the first tab, (64, 22), so the highlight starts on RULES, the
        // page that Build leaves active.
        highlight.Transform.AnchoredPosition = new Vector2(TabW / 2, TabH / 2);
        panel.buttonBG = Paint(highlight, HighlightFill, ShellArt.RoundedPanel(12));
        panel.buttonBG.RaycastTarget = false;
        // Running left edge of the next tab: TabButton takes it by reference and moves it on, so
        // the order of these calls is the order on screen.
        float x = 0;
        panel.rulesBtn = TabButton(tabs, "RulesBtn", RulesCaption, ref x, panel.OnRulesPressed, panel.rulesNormalSprite);
        // The pay-check tab borrows the rules sprite. The other tabs are given it as well, which
        // looks right as long as the four normal fields hold one sprite; a tab with its own
        // picture needs its own field passed here.
        panel.payoutBtn = TabButton(tabs, "PayoutBtn", PayCheckCaption, ref x, panel.OnPayCheckPressed, panel.rulesNormalSprite);
        panel.historyBtn = TabButton(tabs, "HistoryBtn", HistoryCaption, ref x, panel.OnHistoryPressed, panel.rulesNormalSprite);
        panel.resultBtn = TabButton(tabs, "ResultBtn", ResultCaption, ref x, panel.OnResultPressed, panel.rulesNormalSprite);
        panel.reportBtn = TabButton(tabs, "ReportBtn", ReportCaption, ref x, panel.OnReportPressed, panel.rulesNormalSprite);
        // Belongs to the panel and not to the tab strip. The strip's box spans this place too, so
        // the button is made after it and lies on top.
        Button("CloseBtn", o, CloseCaption, PanelWidth - 130, TabsTop, 110, TabH, CloseFill, panel.OnCloseInfoDialog);

        panel.rulesTab = TextTab(o, "RulesTab", rulesText);
        panel.payCheckTab = TextTab(o, "PayCheckTab", payCheckText);
        panel.historyTab = BuildHistoryTab(o, panel);
        panel.resultTab = BuildResultTab(o, panel);
        panel.reportTab = BuildReportTab(o);

        // Four of the five pages are switched off and the rules page stays on, in step with the
        // highlight's first place. The panel's own switch comes last and leaves these settings
        // untouched.
        panel.payCheckTab.SetActive(false);
        panel.historyTab.SetActive(false);
        panel.resultTab.SetActive(false);
        panel.reportTab.SetActive(false);
        o.SetActive(false);
        return o;
    }

    // ---- history ----

    private static readonly (string Caption, string Name)[] HistoryColumns =
    [
        ("S.NO", InfoPanelAB.SerialText), ("ROUND", InfoPanelAB.GameIdText), ("PLAY", InfoPanelAB.BetText),
        ("WON", InfoPanelAB.WonText), ("END", InfoPanelAB.BalanceText),
    ];

    /// <summary>
    /// Captions and cell names both come from HistoryColumns, so a column added there appears in
    /// the header and in the rows. The totals are placed by hand under columns 2, 3 and 4 and must
    /// be moved along with such a change.
    /// </summary>
    private static SceneObject BuildHistoryTab(SceneObject o, InfoPanelAB panel)
    {
        var tab = Box("HistoryTab", o, 20, BodyTop, BodyW, BodyH);
        // 860 / 5 = 172 for each column. Row splits its width evenly too, which is what keeps
        // cells under their captions.
        float columnW = BodyW / HistoryColumns.Length;
        var header = Box("Header", tab, 0, 0, BodyW, 30);
        for (int c = 0; c < HistoryColumns.Length; c++)
            Label("Caption" + c, Box("Column" + c, header, c * columnW, 0, columnW, 30), HistoryColumns[c].Caption, 16, Palette.Gold, FontStyle.Bold);

        // The list spans 34 to 334, between the header (0 to 30) and the totals (340 to 372). The
        // pager and the loading cover below repeat the 34 and 300, so change all three calls
        // together.
        panel.gameHistoryCont = ScrollList(tab, "GameHistoryCont", 34, 300);
        // The factory makes one unparented row per call. Its texts are named by InfoPanelAB's own
        // constants, so a renamed constant reaches the rows without a change here.
        panel.gameHistoryPrefab = new Template("ABHistoryRow", () => Row("HistoryRow", HistoryColumns.Select(c => c.Name).ToArray(), BodyW));

        var totals = Box("Totals", tab, 0, 340, BodyW, 32);
        // The caption takes the width of the first two columns, serial and round, which have no
        // sum. The sums follow at 344, 516 and 688, under PLAY, WON and END.
        Label("Caption", Box("CaptionBox", totals, 0, 0, columnW * 2, 32), "TOTAL", 18, Palette.Gold, FontStyle.Bold);
        panel.totalPlayTxt = Label("TotalPlay", Box("TotalPlayBox", totals, columnW * 2, 0, columnW, 32), "0", 18, Palette.TextLight, FontStyle.Bold);
        panel.totalWinTxt = Label("TotalWin", Box("TotalWinBox", totals, columnW * 3, 0, columnW, 32), "0", 18, Palette.TextLight, FontStyle.Bold);
        panel.totalEndpointTxt = Label("TotalEnd", Box("TotalEndBox", totals, columnW * 4, 0, columnW, 32), "0", 18, Palette.TextLight, FontStyle.Bold);

        panel.hisPageControl = Pager(tab, 34, 300);
        // Covers the same rectangle as the pager's blocker and is made after it, so the loading
        // text draws above the blocker's shade.
        panel.historyLoadingPanel = Loading(tab, 34, 300);
        return tab;
    }

    // ---- result ----

    private static SceneObject BuildResultTab(SceneObject o, InfoPanelAB panel)
    {
        var tab = Box("ResultTab", o, 20, BodyTop, BodyW, BodyH);
        Label("Caption", Box("DayCaption", tab, 0, 0, 60, 40), DayCaption, 18, Palette.Gold, FontStyle.Bold);
        var dayButton = Button("DayBtn", tab, "", 64, 0, 200, 40, ButtonFill);
        // Relies on the shared button builder naming its caption object "Text". If that name
        // changes, the lookup gives null and Build fails here, since the "!" only quiets the
        // compiler.
        var dayLabel = dayButton.Owner.FindChild("Text")!.GetComponent<Text>()!;
        panel.resultViewBtn = Button("ViewBtn", tab, ViewCaption, 280, 0, 130, 40, Palette.ButtonFill, () => panel.viewResultPressed(true));

        var header = Box("Header", tab, 0, 48, BodyW, 28);
        Label("Caption0", Box("Column0", header, 0, 0, BodyW / 2, 28), "TIME", 16, Palette.Gold, FontStyle.Bold);
        Label("Caption1", Box("Column1", header, BodyW / 2, 0, BodyW / 2, 28), "RESULT", 16, Palette.Gold, FontStyle.Bold);
        // The list spans 80 to 380, below the header that ends at 76 and above the pager at 426.
        // The pager and loading calls below must use the same two numbers.
        panel.resultCont = ScrollList(tab, "ResultCont", 80, 300);
        panel.resultPrefab = new Template("ABResultRow", () => Row("ResultRow", [InfoPanelAB.TimeText, InfoPanelAB.ResultText], BodyW));
        panel.resPageControl = Pager(tab, 80, 300);
        panel.resultLoadingPanel = Loading(tab, 80, 300);

        // The picker goes last so its grid draws over the list.
        var picker = Picker(tab, "ResultCalendar", 64, 44, dayLabel);
        // Wired here and not when the button was made, because the picker did not exist yet. The
        // button's own caption is handed over as the text the calendar works on.
        dayButton.OnClick.AddListener(() => picker.ShowCalendar(dayLabel));
        panel.resultCalendar = picker;
        return tab;
    }

    // ---- report ----

    /// <summary>How this panel draws its report tab and its day picker.</summary>
    private static InfoPanelScreen.PanelStyle Style => new()
    {
        Button = Button,
        ButtonFill = ButtonFill,
        Line = new(RowFill, ShellArt.RoundedPanel(8)),
        Grid = new(new Color32(8, 34, 30, 250), ShellArt.RoundedPanel(14)),
        Cell = new(CellFill, ShellArt.RoundedPanel(8)),
        DayTemplate = "ABCalendarDay",
    };

    /// <summary>
    /// Only the place and the Style are this panel's; the page's contents come from the shared
    /// panel code.
    /// </summary>
    private static SceneObject BuildReportTab(SceneObject o) => InfoPanelScreen.ReportTab(o, "ReportTab", 20, BodyTop, BodyW, BodyH, Style);

    // ---- pieces ----

    /// <summary>A scroll list: rows live under the first child of its first child (viewport, then content).</summary>
    private static SceneObject ScrollList(SceneObject tab, string name, float y, float h)
    {
        var list = Box(name, tab, 0, y, BodyW, h);
        Paint(list, new Color32(0, 0, 0, 60), ShellArt.RoundedPanel(10));
        var viewport = new SceneObject("Viewport", list);
        viewport.Transform.Stretch();
        // Clips rows that lie outside the viewport; without it a long list would draw over the
        // totals and the pager.
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        // Anchored across the viewport's full width along its top edge, with the pivot there too,
        // so added height extends downwards. The height starts at 0 and nothing in this class sets
        // it.
        content.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        // One row plus the gap between rows, so the scroll step matches the spacing of the rows.
        scroll.ScrollSensitivity = RowHeight + InfoPanelAB.RowGap;
        return list;
    }

    /// <summary>
    /// Makes a row with no parent, for a template to hand out. The background is child 0, so cell c
    /// is child c + 1.
    /// </summary>
    private static SceneObject Row(string name, string[] cells, float width)
    {
        var row = new SceneObject(name);
        row.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, RowHeight));
        // The row's first child is its background graphic, which the history list colours.
        var bg = new SceneObject("Background", row);
        bg.Transform.Stretch();
        var image = Paint(bg, RowFill, ShellArt.RoundedPanel(8));
        image.RaycastTarget = false;
        for (int c = 0; c < cells.Length; c++)
        {
            var cell = new SceneObject("Cell" + c, row);
            // Anchors are fractions of the row: cell 2 of 5 runs from 0.4 to 0.6, which on a row
            // of 860 is 344 to 516, exactly the header's column 2. The cast to float matters, as
            // integer division would give 0 for each left edge.
            cell.Transform.Set(new Vector2((float)c / cells.Length, 0), new Vector2((float)(c + 1) / cells.Length, 1),
                new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Label(cells[c], cell, "", 18, Palette.TextLight);
        }
        return row;
    }

    /// <summary>
    /// The list's place is asked for because the blocker has to cover that list; the pager itself
    /// sits at a fixed place near the bottom of the tab.
    /// </summary>
    private static PageControl Pager(SceneObject tab, float listY, float listH)
    {
        // Centred: 430 - 130 = 300, so it runs from 300 to 560. It starts at 426 and ends at 466,
        // just inside the tab's 470.
        var pagerObject = Box("PageControl", tab, BodyW / 2 - 130, BodyH - 44, 260, 40);
        var pager = pagerObject.AddComponent<PageControl>();
        pager.decreaseBtn = Button("Prev", pagerObject, "<", 0, 0, 70, 40, ButtonFill);
        pager.pageNumberTxt = Label("PageNumber", Box("PageNumberBox", pagerObject, 80, 0, 100, 40), "1", 20, Palette.TextLight, FontStyle.Bold);
        pager.increaseBtn = Button("Next", pagerObject, ">", 190, 0, 70, 40, ButtonFill);
        // The blocker covers the list only: the pager, the tabs and the close button stay usable.
        var blocker = Box("Blocker", tab, 0, listY, BodyW, listH);
        blocker.AddComponent<InputBlocker>().Color = new Color32(0, 0, 0, 70);
        pager.blocker = blocker;
        return pager;
    }

    /// <summary>
    /// Call it after the list and the pager of the tab, since it has to draw over both the rows and
    /// the blocker. It starts hidden.
    /// </summary>
    private static SceneObject Loading(SceneObject tab, float y, float h)
    {
        var loading = Box("LoadingPanel", tab, 0, y, BodyW, h);
        Paint(loading, OverlayFill, ShellArt.RoundedPanel(10));
        Label("Text", loading, LoadingCaption, 24, Palette.Gold, FontStyle.Bold);
        loading.SetActive(false);
        return loading;
    }

    private static CalendarController Picker(SceneObject tab, string name, float x, float y, Text target) =>
        InfoPanelScreen.DatePicker(tab, name, x, y, target, Style);

    /// <summary>
    /// A page of plain text with no scroll list, so the text has to fit 820 x 450 at size 20.
    /// Wrapping breaks the long lines, and the upper-left alignment keeps the start of the text at
    /// the top.
    /// </summary>
    private static SceneObject TextTab(SceneObject o, string name, string text)
    {
        var tab = Box(name, o, 40, BodyTop + 10, PanelWidth - 80, BodyH - 20);
        var label = Label("Text", tab, text, 20, Palette.TextLight, FontStyle.Regular, TextAnchor.UpperLeft);
        label.WordWrap = true;
        return tab;
    }

    private static Button TabButton(SceneObject tabs, string name, string caption, ref float x, Action onClick, Sprite? normal)
    {
        // The white fill leaves the colours of the sprite set next unchanged. That step needs the
        // button's target graphic to be an Image, otherwise the cast throws.
        var button = Button(name, tabs, caption, x, 0, TabW, TabH, Color32.White, onClick);
        ((Image)button.TargetGraphic!).Sprite = normal;
        // Centred on its place, so the highlight (centred too) lands on the button it is moved to.
        button.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the middle changes what the position means, so the position is
        // written again as the tab's centre. For the second tab that is 136 + 64 = 200.
        button.Transform.AnchoredPosition = new Vector2(x + TabW / 2, TabH / 2);
        x += TabW + TabGap;
        return button;
    }

    // The shared panel's builders, so both panels' buttons and labels look alike.
    private static Button Button(string name, SceneObject parent, string caption, float x, float y, float w, float h,
        Color32 fill, Action? onClick = null) => InfoPanelScreen.MakeButton(name, parent, caption, x, y, w, h, fill, onClick);

    private static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h) =>
        InfoPanelScreen.Box(name, parent, x, y, w, h);

    /// <summary>
    /// Style comes before alignment here, while the label helper in CardWheelScreen takes alignment
    /// first; name the arguments when moving a call between the two.
    /// </summary>
    private static Text Label(string name, SceneObject parent, string value, float size, Color32 color,
        FontStyle style = FontStyle.Regular, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        InfoPanelScreen.Label(name, parent, value, size, color, style, alignment);
}
