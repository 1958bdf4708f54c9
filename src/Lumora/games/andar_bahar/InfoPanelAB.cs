using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The information panel of the Andar Bahar game: rules, pay check, history, result and report tabs. History lists
/// the player's past "AB1" rounds page by page, result the draws of the day picked on <see cref="resultCalendar"/>,
/// both from the admin web API; the report tab carries a <see cref="Report"/>. The two lists share one page state.
/// <para>
/// Loads: at most one history and one result request at a time; a newer request of a list replaces one still
/// running, so a late reply never overwrites the page asked for last. A request that fails, times out or answers
/// something unreadable writes an error line and changes nothing on screen: the rows stay, and that list's loading
/// overlay and pager blocker stay shown until a later load of it succeeds or the panel is closed.
/// </para>
/// </summary>
public class InfoPanelAB : Component, IInfoPanelActions, IInfoPanelOpen, IReportTabOwner
{
    public const string CountLogPrefix = "count: ";
    public const string SerialText = "SNOTxt", GameIdText = "GameIdTxt", BetText = "BetTxt", WonText = "WonTxt", BalanceText = "BalTxt";
    public const string TimeText = "Time", ResultText = "Result";
    public const string HistoryRowSuffix = "H", ResultRowSuffix = "R";
    /// <summary>Space above the first history row, the result list's height per row, and the gap between rows.</summary>
    public const float HistoryRowTop = 10f, ResultRowHeight = 70f, RowGap = 10f;

    public SceneObject rulesTab = null!, historyTab = null!;
    public SceneObject? payCheckTab, resultTab, reportTab;
    public SceneObject? betDetailsTab;
    public CalendarController? resultCalendar;
    public Button? resultViewBtn;
    public Template? gameHistoryPrefab, resultPrefab;
    public SceneObject? gameHistoryCont, resultCont;
    public Button? rulesBtn, historyBtn, resultBtn, payoutBtn;
    public Button? reportBtn;
    public Sprite? historyPressedSprite, rulesPressedSprite, resultPressedSprite, reportPressedSprite;
    public Sprite? historyNormalSprite, rulesNormalSprite, resultNormalSprite, reportNormalSprite;
    public Image? buttonBG;
    public SceneObject? historyLoadingPanel, resultLoadingPanel;
    public readonly List<ResultHistory> resulthistory = new();
    public int totalPages, currentpageNumber = 1, currentOffset;
    public int totalCurrentEntry;
    public PageControl? hisPageControl, resPageControl;
    public string data = "";
    public int totalPlay, totalWin, totalEndpoint;
    public Text? totalPlayTxt, totalWinTxt, totalEndpointTxt;

    /// <summary>Scene data: the admin web API; <see cref="AdminWebApi.Current"/> when null.</summary>
    public AdminWebApi? api;

    private readonly List<GameHistory> _ownHistory = new();
    private readonly List<SceneObject> _historyRows = new(), _resultRows = new();
    private readonly AdminLoader _historyLoad = new(), _resultLoad = new();

    Button? IReportTabOwner.reportBtn => reportBtn;

    /// <summary>The requests whose replies the panel waits for, if any.</summary>
    public HttpGet? PendingHistory => _historyLoad.Pending;
    public HttpGet? PendingResult => _resultLoad.Pending;

    /// <summary>The rows now listed, in list order.</summary>
    public IReadOnlyList<SceneObject> HistoryRows => _historyRows;
    public IReadOnlyList<SceneObject> ResultRows => _resultRows;

    public SceneObject? HistoryContent => ContentOf(gameHistoryCont);
    public SceneObject? ResultContent => ContentOf(resultCont);

    /// <summary>The shared list of past rounds (the session's), or the panel's own when no session exists.</summary>
    private List<GameHistory> History => GameController.Instance?.gameHistory ?? _ownHistory;

    private AdminWebApi? Api => api ?? AdminWebApi.Current;

    private static string PlayerName => GameController.Instance?.userName ?? "";

    private static SceneObject? ContentOf(SceneObject? scroll) =>
        scroll is { ChildCount: > 0 } c && c.GetChild(0).ChildCount > 0 ? c.GetChild(0).GetChild(0) : null;

    protected override void Awake()
    {
        if (hisPageControl is not null)
        {
            hisPageControl.EnableBlocker(false);
            hisPageControl.RemoveListeners();
            hisPageControl.AddListeners(() => ChangeReportPage(true), true);
            hisPageControl.AddListeners(() => ChangeReportPage(false), false);
        }
        if (resPageControl is not null)
        {
            resPageControl.EnableBlocker(false);
            resPageControl.RemoveListeners();
            resPageControl.AddListeners(() => ChangeResultPage(true), true);
            resPageControl.AddListeners(() => ChangeResultPage(false), false);
        }
    }

    protected override void OnDisable()
    {
        // A closed panel waits for nothing; its next opening asks again.
        _historyLoad.Cancel();
        _resultLoad.Cancel();
    }

    protected override void OnDestroy()
    {
        OnDisable();
        foreach (var row in _historyRows) if (!row.IsDestroyed) row.Destroy();
        _historyRows.Clear();
        _resultRows.Clear();
    }

    /// <summary>Hides the panel.</summary>
    public void Init() => Owner.SetActive(false);

    /// <summary>The game's INFO button: the panel opens on its history tab with page 1 asked for.</summary>
    public void OnInfoPressed()
    {
        betDetailsTab?.SetActive(false);
        SetInteractable(reportBtn, true);
        HighlightAcross(historyBtn);
        SetSprite(rulesBtn, rulesNormalSprite);
        SetSprite(resultBtn, resultNormalSprite);
        SetSprite(reportBtn, reportNormalSprite);
        SetSprite(historyBtn, historyPressedSprite);
        Owner.SetActive(true);
        TabsActivate(false, true, false, false, false);
        OnHistoryPressed();
    }

    /// <summary>Betting closes: the chips sound, and the panel hides.</summary>
    public void OnCloseInfoDialog()
    {
        GameShell.PlayMusic(Music.CHIPS);
        Owner.SetActive(false);
    }

    public void OnHistoryPressed()
    {
        SetInteractable(reportBtn, true);
        historyLoadingPanel?.SetActive(true);
        currentpageNumber = 1;
        currentOffset = 0;
        var api = Api;
        SetSprite(historyBtn, historyPressedSprite);
        SetSprite(rulesBtn, rulesNormalSprite);
        SetSprite(reportBtn, reportNormalSprite);
        SetSprite(resultBtn, resultNormalSprite);
        GameShell.PlayMusic(Music.CHIPS);
        Owner.SetActive(true);
        TabsActivate(false, true, false, false, false);
        if (api is null)
        {
            AdminLoad.LogNoService();
            return;
        }
        var address = api.AndarBaharHistoryFirstPage(PlayerName);
        Debug.Log(address);
        LoadHistory(api, address);
    }

    public void OnRulesPressed()
    {
        GameShell.PlayMusic(Music.CHIPS);
        SetSprite(rulesBtn, rulesPressedSprite);
        SetSprite(reportBtn, reportNormalSprite);
        SetInteractable(reportBtn, true);
        SetSprite(historyBtn, historyNormalSprite);
        SetSprite(resultBtn, resultNormalSprite);
        Highlight(rulesBtn);
        Owner.SetActive(true);
        TabsActivate(true, false, false, false, false);
    }

    public void OnPayCheckPressed()
    {
        HighlightAcross(payoutBtn);
        SetSprite(rulesBtn, rulesNormalSprite);
        SetSprite(historyBtn, historyNormalSprite);
        SetSprite(resultBtn, resultNormalSprite);
        GameShell.PlayMusic(Music.CHIPS);
        Owner.SetActive(true);
        TabsActivate(false, false, true, false, false);
    }

    public void OnReportPressed()
    {
        HighlightAcross(reportBtn);
        TabsActivate(false, false, false, false, true);
        SetSprite(rulesBtn, rulesNormalSprite);
        SetSprite(historyBtn, historyNormalSprite);
        SetSprite(resultBtn, resultNormalSprite);
        SetSprite(reportBtn, reportPressedSprite);
        reportTab?.GetComponent<Report>()?.OnReportPressed(false);
    }

    public void OnResultPressed()
    {
        currentpageNumber = 1;
        currentOffset = 0;
        SetInteractable(resultViewBtn, false);
        resultLoadingPanel?.SetActive(true);
        TabsActivate(false, false, false, true, false);
        var api = Api;
        if (api is null) AdminLoad.LogNoService();
        else LoadResult(api, api.ResultList(PlayerName, WebNames.AndarBahar, ResultDay, 0));
        SetInteractable(reportBtn, true);
        SetSprite(rulesBtn, rulesNormalSprite);
        SetSprite(historyBtn, historyNormalSprite);
        SetSprite(reportBtn, reportNormalSprite);
        SetSprite(resultBtn, resultPressedSprite);
        Highlight(resultBtn);
    }

    /// <summary>The result tab's view button: the list of the picked day, page 1.</summary>
    public void viewResultPressed(bool unused)
    {
        SetInteractable(resultViewBtn, false);
        currentpageNumber = 1;
        currentOffset = 0;
        resultLoadingPanel?.SetActive(true);
        if (resultCalendar is { Owner.ChildCount: > 0 }) resultCalendar.Owner.GetChild(0).SetActive(false);
        var api = Api;
        if (api is null)
        {
            AdminLoad.LogNoService();
            return;
        }
        LoadResult(api, api.ResultList(PlayerName, WebNames.AndarBahar, ResultDay, 0));
    }

    /// <summary>The history pager: the next (<paramref name="increase"/>) or previous page.</summary>
    public void ChangeReportPage(bool increase)
    {
        StepPage(increase);
        var api = Api;
        if (api is null)
        {
            AdminLoad.LogNoService();
            return;
        }
        var address = api.AndarBaharHistoryPage(PlayerName, currentOffset);
        Debug.Log(address);
        LoadHistory(api, address);
        hisPageControl?.EnableBlocker(true);
    }

    /// <summary>The result pager: the next (<paramref name="increase"/>) or previous page of the picked day.</summary>
    public void ChangeResultPage(bool increase)
    {
        StepPage(increase);
        var api = Api;
        if (api is null)
        {
            AdminLoad.LogNoService();
            return;
        }
        var address = api.ResultList(PlayerName, WebNames.AndarBahar, ResultDay, currentOffset);
        Debug.Log(address);
        LoadResult(api, address);
        resPageControl?.EnableBlocker(true);
    }

    /// <summary>A click on a history row has no action.</summary>
    public void GameHistoryClciked(string id)
    {
    }

    void IInfoPanelOpen.GameHistoryItemClicked(string item) => GameHistoryClciked(item);

    /// <summary>The reply text of the last finished load, "not loaded" while one runs.</summary>
    public string jsonData() => data;

    private string ResultDay
    {
        get
        {
            if (resultCalendar is not null && !string.IsNullOrEmpty(resultCalendar.date)) return resultCalendar.date;
            var clock = Api?.Clock ?? AdminWebApi.CurrentClock;
            return DayStamp.Today(clock);
        }
    }

    private void StepPage(bool increase)
    {
        if (increase)
        {
            if (currentpageNumber > 0 && currentpageNumber < totalPages)
            {
                currentpageNumber++;
                currentOffset += AdminReplies.PageSize;
            }
        }
        else if (currentpageNumber > 0 && currentpageNumber <= totalPages)
        {
            Debug.Log("previous page " + (currentpageNumber - 1).ToString(CultureInfo.InvariantCulture));
            // Page 1 has no page before it: the request below asks for page 1 again.
            if (currentpageNumber > 1)
            {
                currentpageNumber--;
                currentOffset -= AdminReplies.PageSize;
            }
        }
    }

    private void LoadHistory(AdminWebApi api, string address) => StartCoroutine(loadData(api, address));

    private void LoadResult(AdminWebApi api, string address) => StartCoroutine(loadResult(api, address));

    private IEnumerator loadData(AdminWebApi api, string address) => _historyLoad.Load(api, address, new AdminLoadSteps<HistoryReply>
    {
        Read = text => AdminReplies.ReadHistory(text, HistoryKeys.None),
        Received = Keep,
        Show = reply =>
        {
            totalPages = AdminReplies.PageCount(reply.TotalCount);
            var history = History;
            history.Clear();
            foreach (var row in reply.Rows) history.Add(AdminReplies.ToGameHistory(row, UIManager.GameType.AB1));
            UpdatePager(hisPageControl, history.Count);
            hisPageControl?.EnableBlocker(false);
            PrepareGameHistory();
        },
    });

    private IEnumerator loadResult(AdminWebApi api, string address) => _resultLoad.Load(api, address, new AdminLoadSteps<ResultReply>
    {
        Read = AdminReplies.ReadResults,
        Received = Keep,
        Show = reply =>
        {
            totalPages = AdminReplies.PageCount(reply.TotalCount);
            resulthistory.Clear();
            foreach (var row in reply.Rows)
                resulthistory.Add(new ResultHistory(row.SpinTime, row.LuckyNo, AdminReplies.BonusLabel(row.BonusSpinVal)));
            UpdatePager(resPageControl, resulthistory.Count);
            Debug.Log(totalPages.ToString(CultureInfo.InvariantCulture) + AdminReplies.TotalPagesSuffix);
            resPageControl?.EnableBlocker(false);
            PrepareResultHistory();
            SetInteractable(resultViewBtn, true);
        },
    });

    /// <summary>Either list's reply text, as it came.</summary>
    private void Keep(string text)
    {
        totalCurrentEntry = 0;
        data = text;
    }

    /// <summary>The pager's buttons for the page shown, and its page text.</summary>
    private void UpdatePager(PageControl? pager, int rows)
    {
        if (pager is null) return;
        bool previous, next;
        if (rows < 2) (previous, next) = (false, false);
        else if (currentpageNumber == 1) (previous, next) = (false, totalPages > 1);
        else if (currentpageNumber == totalPages) (previous, next) = (true, false);
        else (previous, next) = (true, true);
        SetInteractable(pager.decreaseBtn, previous);
        SetInteractable(pager.increaseBtn, next);
        if (pager.pageNumberTxt is not null) pager.pageNumberTxt.Value = currentpageNumber.ToString(CultureInfo.InvariantCulture);
    }

    private void TabsActivate(bool rules, bool history, bool payCheck, bool result, bool report)
    {
        rulesTab.SetActive(rules);
        historyTab.SetActive(history);
        payCheckTab?.SetActive(payCheck);
        resultTab?.SetActive(result);
        reportTab?.SetActive(report);
    }

    /// <summary>Rebuilds the history rows from a copy of the shared list and shows the three sums.</summary>
    private void PrepareGameHistory()
    {
        var content = HistoryContent;
        foreach (var row in _historyRows) if (!row.IsDestroyed) row.Destroy();
        _historyRows.Clear();
        if (content is not null)
            foreach (var child in content.Children.ToList())
                if (!child.IsDestroyed) child.Destroy();
        totalPlay = totalWin = totalEndpoint = 0;
        var rounds = History.ToList();
        int n = rounds.Count;
        Debug.Log(CountLogPrefix + n.ToString(CultureInfo.InvariantCulture));
        if (content is not null && gameHistoryPrefab is not null)
        {
            float h = 0;
            for (int i = 1; i <= n; i++)
            {
                var round = rounds[i - 1];
                var row = SceneObject.Instantiate(gameHistoryPrefab, content);
                if (row.ChildCount > 0 && row.GetChild(0).GetComponent<Graphic>() is { } g) g.Color = Color32.Black;
                int played = round.playedChips, won = round.winChips;
                SetText(row, SerialText, i.ToString(CultureInfo.InvariantCulture));
                SetText(row, GameIdText, round.gameId);
                SetText(row, BetText, played.ToString(CultureInfo.InvariantCulture));
                SetText(row, WonText, won.ToString(CultureInfo.InvariantCulture));
                SetText(row, BalanceText, (played - won).ToString(CultureInfo.InvariantCulture));
                totalPlay += played;
                totalWin += won;
                totalEndpoint += played - won;
                h = row.Transform.SizeDelta.Y;
                PlaceRow(row, HistoryRowTop + (h + RowGap) * (i - 1));
                row.Name = (i - 1).ToString(CultureInfo.InvariantCulture) + HistoryRowSuffix;
                _historyRows.Add(row);
            }
            // Tall enough for the rows it lists and no taller, so the scroll ends at the last row.
            FitContent(content, n == 0 ? 0 : HistoryRowTop + (h + RowGap) * n);
        }
        else if (content is not null)
        {
            FitContent(content, 0);
        }
        if (totalPlayTxt is not null) totalPlayTxt.Value = totalPlay.ToString(CultureInfo.InvariantCulture);
        if (totalWinTxt is not null) totalWinTxt.Value = totalWin.ToString(CultureInfo.InvariantCulture);
        if (totalEndpointTxt is not null) totalEndpointTxt.Value = totalEndpoint.ToString(CultureInfo.InvariantCulture);
        historyLoadingPanel?.SetActive(false);
    }

    /// <summary>Rebuilds the result rows: draw time and drawn value per row.</summary>
    private void PrepareResultHistory()
    {
        var content = ResultContent;
        foreach (var row in _resultRows) if (!row.IsDestroyed) row.Destroy();
        _resultRows.Clear();
        if (content is not null)
        {
            foreach (var child in content.Children.ToList())
                if (!child.IsDestroyed) child.Destroy();
            FitContent(content, ResultRowHeight * resulthistory.Count);
            if (resultPrefab is not null)
            {
                for (int i = 0; i < resulthistory.Count; i++)
                {
                    var row = SceneObject.Instantiate(resultPrefab, content);
                    SetText(row, TimeText, resulthistory[i].date);
                    SetText(row, ResultText, resulthistory[i].result);
                    row.Name = i.ToString(CultureInfo.InvariantCulture) + ResultRowSuffix;
                    row.Transform.LocalScale = Vector2.One;
                    float h = row.Transform.SizeDelta.Y;
                    PlaceRow(row, (h + RowGap) * i);
                    _resultRows.Add(row);
                }
            }
        }
        resultLoadingPanel?.SetActive(false);
    }

    /// <summary>The content keeps its width, takes <paramref name="height"/> and scrolls back to its top.</summary>
    private static void FitContent(SceneObject content, float height)
    {
        var ct = content.Transform;
        ct.SizeDelta = new Vector2(ct.SizeDelta.X, height);
        ct.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A row across the content, its top <paramref name="top"/> pixels below the content's top.</summary>
    private static void PlaceRow(SceneObject row, float top)
    {
        var t = row.Transform;
        float h = t.SizeDelta.Y;
        t.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(0, h));
        t.LocalScale = Vector2.One;
    }

    private void Highlight(Button? button)
    {
        if (buttonBG is null || button is null) return;
        buttonBG.Transform.Position = button.Transform.Position;
    }

    private void HighlightAcross(Button? button)
    {
        if (buttonBG is null || button is null) return;
        buttonBG.Transform.Position = new Vector2(button.Transform.Position.X, buttonBG.Transform.Position.Y);
    }

    private static void SetSprite(Button? button, Sprite? sprite)
    {
        if (button?.TargetGraphic is Image image && sprite is not null) image.Sprite = sprite;
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null) button.Interactable = on;
    }

    private static void SetText(SceneObject row, string name, string value)
    {
        var text = row.FindDescendant(name)?.GetComponent<Text>();
        if (text is not null) text.Value = value;
    }
}
