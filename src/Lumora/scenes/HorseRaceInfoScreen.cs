using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.GameScreenKit;
using static Corvex.HorseRaceScreen;

namespace Corvex;

/// <summary>
/// Builds the horse-race game's information panel on its screen: the title, the close button, the history,
/// result, rules and report page buttons, the history page (the rows' scroll container, the totals, the details
/// button and the loading overlay), the result and rules text pages, and the report page with its two date
/// pickers. Object names are the ones <see cref="InfoPanel_RK"/> and the report tab look up.
/// </summary>
public static class HorseRaceInfoScreen
{
    private static readonly Color32 CloseFill = new(120, 30, 40), TabFill = new(40, 70, 80);

    /// <summary>Builds the panel under the screen's root <paramref name="root"/>; it starts hidden.</summary>
    public static InfoPanel_RK Build(SceneObject root)
    {
        var o = Box("InfoPanel", root, 140, 92, 1000, 620);
        Image(o, Color32.White, HorseRaceArt.Sheet).Type = ImageType.Sliced;
        var panel = o.AddComponent<InfoPanel_RK>();
        Label("Title", Box("TitleBox", o, 20, 10, 700, 40), "HORSE RACE", 26, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        panel.closeBtn = ActionButton(o, "CloseBtn", "X", 930, 10, 56, 44, CloseFill);

        panel.enableBtnBg = HorseRaceArt.Button(HorseRaceArt.GoldDeep, true);
        panel.disableBtnBg = HorseRaceArt.Button(TabFill, false);
        panel.historyBtn = ActionButton(o, "HistoryBtn", "HISTORY", 20, 60, 150, 44, TabFill);
        panel.resultBtn = ActionButton(o, "ResultBtn", "RESULT", 180, 60, 150, 44, TabFill);
        panel.rulesBtn = ActionButton(o, "RulesBtn", "RULES", 340, 60, 150, 44, TabFill);
        panel.reportBtn = ActionButton(o, "ReportBtn", "REPORT", 500, 60, 150, 44, TabFill);

        panel.historyPanel = BuildHistoryPage(o, panel);
        panel.resultPanel = TextPage(o, "ResultPanel",
            "Every race's winner rides along the top of the race screen under LAST WINNERS, the latest on the left.\n\n"
            + "The live board beside the track ranks the horses as they run; your horses are marked in gold while "
            + "they lead and in red behind.");
        panel.rulesPanel = TextPage(o, "RulesPanel", HorseRaceTables.RulesText);
        panel.reportPanel = BuildReportPage(o);
        o.SetActive(false);
        return panel;
    }

    private static SceneObject BuildHistoryPage(SceneObject o, InfoPanel_RK panel)
    {
        var page = Box("HistoryPanel", o, 20, 120, 960, 480);
        string[] captions = ["S.NO", "GAME ID", "PLAY", "WIN"];
        float[] xs = [50, 170, 470, 690];
        for (int i = 0; i < captions.Length; i++)
            Label("Caption" + i, Box("CaptionBox" + i, page, xs[i], 0, 200, 30), captions[i], 16, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);

        var container = Box("HistoryCont", page, 0, 34, 960, 340);
        var viewport = Fill("Viewport", container);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        content.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 0));
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        panel.gameHistoryCont = container;
        panel.historyPrefab = new Template("hr-history-row", BuildHistoryRow);

        var totals = Box("Totals", page, 0, 384, 960, 44);
        panel.playTotalT = Total(totals, "PlayTotal", "PLAYED", 0);
        panel.wonTotalT = Total(totals, "WonTotal", "WON", 320);
        panel.endPTotalT = Total(totals, "EndTotal", "END POINTS", 640);
        var details = ActionButton(page, "DetailsBtn", "DETAILS", 800, 432, 160, 44, TabFill);
        details.Interactable = false;
        panel.detailsBtn = details;

        var loading = Fill("Loading", page);
        Image(loading, new Color32(8, 20, 24, 200));
        Label("Text", loading, "LOADING...", 26, Color32.White, style: FontStyle.Bold);
        loading.SetActive(false);
        panel.historyloadingpanel = loading;
        page.SetActive(false);
        return page;
    }

    // ---- the report page: the shared report widget with its two date pickers ----

    private const float DayCell = CalendarController.CellSpacing;

    private static SceneObject BuildReportPage(SceneObject o)
    {
        var page = Box("ReportPanel", o, 20, 120, 960, 480);
        var report = page.AddComponent<Report>();
        var fromLabel = DateField(page, "From", InfoPanelScreen.FromCaption, 0, out var fromButton);
        var toLabel = DateField(page, "To", InfoPanelScreen.ToCaption, 270, out var toButton);
        report.reportViewBtn = ActionButton(page, "ViewBtn", InfoPanelScreen.ViewCaption, 560, 0, 130, 44, InfoFill);
        report.reportViewBtn.OnClick.AddListener(report.OnViewReultPresed);
        ActionButton(page, "PrintBtn", InfoPanelScreen.PrintCaption, 710, 0, 130, 44, TabFill).OnClick.AddListener(report.PrintReport);

        (string Caption, string Name)[] lines =
        [
            ("PLAYER", "UserName"), ("PLAYED", "Bet"), ("WON", "Win"), ("END POINTS", "EndPoint"), ("COMMISSION", "Commi"),
            ("CLAIMED", "Claim"), ("UNCLAIMED", "Unclaim"), ("NTP", "Ntp"), ("NTP %", "NtpPer"),
        ];
        var grid = Box("Totals", page, 0, 64, 960, 300);
        var labels = new Text[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            float col = i < 5 ? 0 : 480, y = (i < 5 ? i : i - 5) * 56;
            var line = Box(lines[i].Name + "Line", grid, col, y, 460, 48);
            Image(line, Color32.White, HorseRaceArt.EmptySlot).Type = ImageType.Sliced;
            Label("Caption", Box("CaptionBox", line, 14, 0, 180, 48), lines[i].Caption, 17, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
            labels[i] = Label(lines[i].Name, Box(lines[i].Name + "Box", line, 200, 0, 246, 48), "", 19, Color32.White, TextAnchor.MiddleRight, FontStyle.Bold);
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
        report.gameHistory0 = BuildPicker(page, "FromCalendar", 0, fromLabel);
        report.gameHistory1 = BuildPicker(page, "ToCalendar", 270, toLabel);
        fromButton.OnClick.AddListener(() => report.gameHistory0.ShowCalendar(fromLabel));
        toButton.OnClick.AddListener(() => report.gameHistory1.ShowCalendar(toLabel));
        page.SetActive(false);
        return page;
    }

    private static Text DateField(SceneObject page, string name, string caption, float x, out Button button)
    {
        Label("Caption", Box(name + "Caption", page, x, 0, 60, 44), caption, 17, HorseRaceArt.Gold, style: FontStyle.Bold);
        button = ActionButton(page, name + "Date", "", x + 64, 0, 190, 44, TabFill);
        return button.Owner.FindChild("Text")!.GetComponent<Text>()!;
    }

    private static CalendarController BuildPicker(SceneObject page, string name, float x, Text target)
    {
        var pickerObject = Box(name, page, x + 64, 48, 1, 1);
        var picker = pickerObject.AddComponent<CalendarController>();
        picker._target = target;

        // First child: the grid panel the picker shows and hides.
        float gridW = DayCell * 7 + 20, gridH = DayCell * 6 + 120;
        var panel = Box("CalendarPanel", pickerObject, 0, 0, gridW, gridH);
        Image(panel, Color32.White, HorseRaceArt.Sheet).Type = ImageType.Sliced;
        picker._calendarPanel = panel;
        ActionButton(panel, "YearPrev", "<<", 10, 8, 40, 30, TabFill).OnClick.AddListener(picker.YearPrev);
        ActionButton(panel, "MonthPrev", "<", 54, 8, 36, 30, TabFill).OnClick.AddListener(picker.MonthPrev);
        picker._monthNumText = Label("MonthNum", Box("MonthBox", panel, 94, 8, 70, 30), "", 19, Color32.White, style: FontStyle.Bold);
        picker._yearNumText = Label("YearNum", Box("YearBox", panel, 164, 8, 90, 30), "", 19, Color32.White, style: FontStyle.Bold);
        ActionButton(panel, "MonthNext", ">", gridW - 90, 8, 36, 30, TabFill).OnClick.AddListener(picker.MonthNext);
        ActionButton(panel, "YearNext", ">>", gridW - 50, 8, 40, 30, TabFill).OnClick.AddListener(picker.YearNext);
        for (int d = 0; d < 7; d++)
            Label("Day" + d, Box("Weekday" + d, panel, 10 + d * DayCell, 44, DayCell, 24), InfoPanelScreen.WeekdayCaptions[d], 15, HorseRaceArt.Gold, style: FontStyle.Bold);

        var cells = Box("Cells", panel, 10, 70, DayCell * 7, DayCell * 6);
        var first = BuildDayCell();
        first.SetParent(cells);
        first.Name = CalendarController.ItemNamePrefix;
        first.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(DayCell - 4, DayCell - 4));
        picker._item = first;
        picker._itemTemplate = new Template("hr-calendar-day", BuildDayCell);
        picker._currentDate = Label("CurrentDate", Box("CurrentDateBox", panel, 10, gridH - 44, 200, 36), "", 17, new Color32(200, 210, 200), TextAnchor.MiddleLeft);
        ActionButton(panel, "Reset", InfoPanelScreen.ResetCaption, gridW - 110, gridH - 44, 100, 36, InfoFill).OnClick.AddListener(picker.Reset);
        return picker;
    }

    private static SceneObject BuildDayCell()
    {
        var cell = new SceneObject(CalendarController.ItemNamePrefix);
        cell.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(DayCell - 4, DayCell - 4));
        var image = Image(cell, Color32.White, HorseRaceArt.Button(TabFill, false));
        image.Type = ImageType.Sliced;
        var item = cell.AddComponent<CalendarDateItem>();
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(item.OnDateItemClick);
        Label("Text", cell, "", 17, Color32.White, style: FontStyle.Bold);
        return cell;
    }

    private static SceneObject BuildHistoryRow()
    {
        var row = new SceneObject("HistoryRow");
        row.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(880, 40));
        Image(row, new Color32(255, 255, 255, 20));
        var item = row.AddComponent<HistoryItem_RK>();
        item.sNoTxt = Label("SNo", Box("SNoBox", row, 0, 0, 110, 40), "", 17, Color32.White, TextAnchor.MiddleLeft);
        item.gameIDTxt = Label("GameId", Box("GameIdBox", row, 120, 0, 290, 40), "", 17, Color32.White, TextAnchor.MiddleLeft);
        item.playTxt = Label("Play", Box("PlayBox", row, 420, 0, 210, 40), "", 17, Color32.White, TextAnchor.MiddleLeft);
        item.winTxt = Label("Win", Box("WinBox", row, 640, 0, 210, 40), "", 17, HorseRaceArt.Gold, TextAnchor.MiddleLeft);
        return row;
    }

    private static Text Total(SceneObject parent, string name, string caption, float x)
    {
        var box = Box(name + "Box", parent, x, 0, 310, 44);
        Label("Caption", Box("CaptionBox", box, 0, 0, 150, 44), caption, 16, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        return Label(name, Box(name + "Text", box, 150, 0, 160, 44), "0", 20, Color32.White, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    private static SceneObject TextPage(SceneObject o, string name, string text)
    {
        var page = Box(name, o, 40, 130, 920, 460);
        var label = Label("Text", Box("TextBox", page, 0, 0, 920, 460), text, 20, Color32.White, TextAnchor.UpperLeft);
        label.WordWrap = true;
        page.SetActive(false);
        return page;
    }
}
