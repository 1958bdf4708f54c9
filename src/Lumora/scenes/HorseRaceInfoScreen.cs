/*
 * Assembles the race's information panel once, as a tree of scene objects, and hands its working
 * parts to an InfoPanel_RK component through that component's fields. Build makes the frame and
 * the page buttons, then calls one helper for each page; the history helper also fills panel
 * fields itself, while the others only return their page. No listener is attached to the page,
 * close or details buttons here. Every page and the panel itself are left inactive, so showing the
 * panel alone gives the buttons with an empty space below.
 */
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
        // With 1000 of width from x 140, an equal 140 is left on the right of a 1280 wide screen.
        var o = Box("InfoPanel", root, 140, 92, 1000, 620);
        // Slicing keeps the sheet's 14 pixel borders at their own size while its middle stretches
        // from a 48 pixel picture to 1000 by 620; without it the rounded gold rim would be
        // distorted.
        Image(o, Color32.White, HorseRaceArt.Sheet).Type = ImageType.Sliced;
        var panel = o.AddComponent<InfoPanel_RK>();
        Label("Title", Box("TitleBox", o, 20, 10, 700, 40), "HORSE RACE", 26, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        panel.closeBtn = ActionButton(o, "CloseBtn", "X", 930, 10, 56, 44, CloseFill);

        panel.enableBtnBg = HorseRaceArt.Button(HorseRaceArt.GoldDeep, true);
        // HorseRaceArt.Button caches by fill and lit flag, so this is the same sprite object the
        // report's day cells get from Style.
        panel.disableBtnBg = HorseRaceArt.Button(TabFill, false);
        // The four page buttons are 150 wide at a step of 160, which leaves gaps of 10: 20, 180,
        // 340, 500. The last ends at 650, well short of the close button at 930.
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
        // Each caption stands 50 to the right of its cell's x in BuildHistoryRow (0, 120, 420,
        // 640), so a column moved here has to move there by the same amount.
        float[] xs = [50, 170, 470, 690];
        for (int i = 0; i < captions.Length; i++)
            Label("Caption" + i, Box("CaptionBox" + i, page, xs[i], 0, 200, 30), captions[i], 16, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);

        var container = Box("HistoryCont", page, 0, 34, 960, 340);
        var viewport = Fill("Viewport", container);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        // Anchored across the viewport's top edge with its pivot there, so added height extends
        // downwards. It starts at height 0 and gives the scroll no range until the rows' height is
        // set on it.
        content.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 0));
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        panel.gameHistoryCont = container;
        // The method is passed, not a finished row, and the content starts with no rows in it.
        panel.historyPrefab = new Template("hr-history-row", BuildHistoryRow);

        var totals = Box("Totals", page, 0, 384, 960, 44);
        panel.playTotalT = Total(totals, "PlayTotal", "PLAYED", 0);
        panel.wonTotalT = Total(totals, "WonTotal", "WON", 320);
        panel.endPTotalT = Total(totals, "EndTotal", "END POINTS", 640);
        var details = ActionButton(page, "DetailsBtn", "DETAILS", 800, 432, 160, 44, TabFill);
        // Starts disabled, so a click does nothing until other code makes it interactable.
        details.Interactable = false;
        panel.detailsBtn = details;

        // Being the page's last child, it lies over the rows, totals and details button; alpha 200
        // of 255 lets them show through dimly. It has its own active flag, so showing the page
        // does not show it.
        var loading = Fill("Loading", page);
        Image(loading, new Color32(8, 20, 24, 200));
        Label("Text", loading, "LOADING...", 26, Color32.White, style: FontStyle.Bold);
        loading.SetActive(false);
        panel.historyloadingpanel = loading;
        page.SetActive(false);
        return page;
    }

    // ---- the report page: the panels' shared report tab in the race screen's look ----

    private static InfoPanelScreen.PanelStyle Style => new()
    {
        Button = (name, parent, caption, x, y, w, h, fill, onClick) =>
        {
            // The style's delegate takes the name before the parent, the reverse of ActionButton.
            // A null onClick is accepted and leaves the button without a listener.
            var button = ActionButton(parent, name, caption, x, y, w, h, fill);
            if (onClick != null) button.OnClick.AddListener(onClick);
            return button;
        },
        ButtonFill = TabFill,
        ActionFill = InfoFill,
        CaptionColour = HorseRaceArt.Gold,
        ValueColour = Color32.White,
        NoteColour = new Color32(200, 210, 200),
        TextStep = -1,
        Line = new(Color32.White, HorseRaceArt.EmptySlot),
        Grid = new(Color32.White, HorseRaceArt.Sheet),
        Cell = new(Color32.White, HorseRaceArt.Button(TabFill, false)),
        DayTemplate = "hr-calendar-day",
        DateWidth = 190,
        ViewX = 560,
        LineInset = 14,
        LineCaptionWidth = 180,
        LineValueX = 200,
    };

    private static SceneObject BuildReportPage(SceneObject o)
    {
        // Takes the same 960 by 480 area as the history page, so only one of them should be active
        // at a time.
        var page = InfoPanelScreen.ReportTab(o, "ReportPanel", 20, 120, 960, 480, Style);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Makes one row without a parent, its texts empty; HistoryItem_RK holds the four labels so
    /// that they can be filled without looking them up by name.
    /// </summary>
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

    /// <summary>
    /// Returns only the value label, which reads "0" until it is set. Caption (150) and value (160)
    /// fill the 310 wide box, and with boxes at 0, 320 and 640 the last ends at 950 of the row's
    /// 960.
    /// </summary>
    private static Text Total(SceneObject parent, string name, string caption, float x)
    {
        var box = Box(name + "Box", parent, x, 0, 310, 44);
        Label("Caption", Box("CaptionBox", box, 0, 0, 150, 44), caption, 16, HorseRaceArt.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        return Label(name, Box(name + "Text", box, 150, 0, 160, 44), "0", 20, Color32.White, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    /// <summary>
    /// The text area is inset from the other pages' area by 20 at the sides and 10 at the top and
    /// bottom. Lines wrap at 920, but there is no scroll container, so the whole text has to fit in
    /// 460 of height at size 20.
    /// </summary>
    private static SceneObject TextPage(SceneObject o, string name, string text)
    {
        var page = Box(name, o, 40, 130, 920, 460);
        var label = Label("Text", Box("TextBox", page, 0, 0, 920, 460), text, 20, Color32.White, TextAnchor.UpperLeft);
        label.WordWrap = true;
        page.SetActive(false);
        return page;
    }
}
