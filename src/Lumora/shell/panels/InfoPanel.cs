using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The information panel of the triple-number, spin-to-win and card wheel games: rules, history, pay-check and
/// report tabs. The history tab lists the player's past rounds from the admin web API page by page, with the sums
/// of what the listed rounds played and won; the report tab carries a <see cref="Report"/>.
/// <para>
/// Loads: one history request at a time. A newer request replaces one still running, so a late reply never
/// overwrites the page asked for last; hiding the panel ends the request. A request that fails, times out or
/// answers something unreadable writes an error line and changes nothing: the rows, the shared history list and
/// the page shown stay, and the loading overlay or the pager's blocker stays shown until the next load that
/// succeeds (the tabs and the close button are not under them).
/// </para>
/// </summary>
public class InfoPanel : Component, IInfoPanelActions, IInfoPanelOpen, IReportTabOwner
{
    public const string CountLogPrefix = "count: ";
    public const float RowGap = 10f;
    /// <summary>Space above the first row of the list.</summary>
    public const float RowTop = 45f;

    // Row child names per game.
    public const string LumoraSerial = "SNOTxt", LumoraGameId = "GameIdTxt", LumoraBet = "BetTxt", LumoraWon = "WonTxt", LumoraBalance = "balTxt";
    public const string SpinGameId = "GameID";
    public const string CardSerial = "S.No", CardHandId = "HandID", CardPlay = "Play", CardWon = "Won", CardResult = "Result";

    public SceneObject? rulesTab, payCheckTab, historyTab, reportTab;
    /// <summary>Template of one history row.</summary>
    public Template? gameHistoryPrefab;
    /// <summary>Scroll container; rows live under the first child of its first child.</summary>
    public SceneObject? gameHistoryCont;
    public Button? rulesBtn, historyBtn, payBtn;
    public Button? reportBtn;
    public Sprite? PressedSprite, NormalSprite;
    /// <summary>Highlight placed over the chosen tab button.</summary>
    public Image? buttonBG;
    public SceneObject? gameHistoryloadingPanel;

    public int totalPages;
    public int currentpageNumber = 1;
    public int totalCurrentEntry;
    public int currentOffset;
    public PageControl? hisPageControl;
    public string data = "";

    public int totalPlay, totalWin, totalEnd;
    public Text? totalPlayTxt, totalWinTxt, totalEndTxt;
    /// <summary>Card images named by value letter and suit letter ("QD").</summary>
    public Sprite[] resultImages = [];

    /// <summary>Scene data: the game the panel belongs to, used when no shell names the current game.</summary>
    public UIManager.GameType panelGameType = UIManager.GameType.LUMORA;
    /// <summary>Scene data: the admin web API; <see cref="AdminWebApi.Current"/> when null.</summary>
    public AdminWebApi? api;

    private readonly List<GameHistory> _ownHistory = new();
    private readonly List<SceneObject> _rows = new();
    private readonly AdminLoader _history = new();
    private int _shownPage = 1, _shownOffset, _shownPages;

    Button? IReportTabOwner.reportBtn => reportBtn;

    /// <summary>The history request whose reply the panel waits for, if any.</summary>
    public HttpGet? Pending => _history.Pending;

    /// <summary>The rows now listed, in list order.</summary>
    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>The content object the rows live under.</summary>
    public SceneObject? Content => gameHistoryCont is { ChildCount: > 0 } c && c.GetChild(0).ChildCount > 0 ? c.GetChild(0).GetChild(0) : null;

    private UIManager.GameType GameType => UIManager.Instance?.gameType ?? panelGameType;

    private static bool IsWheelGame(UIManager.GameType t) => t is UIManager.GameType.LUMORA or UIManager.GameType.GameS2W or UIManager.GameType.GameKX;

    /// <summary>The shared list of past rounds (the session's), or the panel's own when no session exists.</summary>
    private List<GameHistory> History => GameController.Instance?.gameHistory ?? _ownHistory;

    private AdminWebApi? Api => api ?? AdminWebApi.Current;

    private static string PlayerName => GameController.Instance?.userName ?? "";

    protected override void Awake()
    {
        if (hisPageControl == null) return;
        hisPageControl.EnableBlocker(false);
        hisPageControl.RemoveListeners();
        hisPageControl.AddListeners(() => ChangeReportPage(true), true);
        hisPageControl.AddListeners(() => ChangeReportPage(false), false);
    }

    protected override void Start()
    {
        if (GameType == UIManager.GameType.LUMORA)
        {
            // The INFO button that first showed the panel has already asked for page 1.
            if (Pending == null) OnHistoryPressed();
            Highlight(historyBtn);
        }
        else if (GameType is UIManager.GameType.GameS2W or UIManager.GameType.GameKX)
        {
            OnRulesPressed();
        }
    }

    protected override void OnDisable()
    {
        if (_history.Cancel()) RestoreShownPage();
    }

    protected override void OnDestroy()
    {
        _history.Cancel();
        // The rows are under the panel and go with it.
        _rows.Clear();
    }

    /// <summary>Hides the panel.</summary>
    public void Init() => Owner.SetActive(false);

    /// <summary>The game's INFO button: shows the panel at once on its first tab.</summary>
    public void OnInfoPressed()
    {
        SetInteractable(reportBtn, true);
        var type = GameType;
        if (type == UIManager.GameType.LUMORA)
        {
            SetSprite(reportBtn, NormalSprite);
            SetSprite(payBtn, NormalSprite);
            SetSprite(rulesBtn, NormalSprite);
            SetSprite(historyBtn, PressedSprite);
            Highlight(historyBtn);
            CloseGameTrays();
            Owner.SetActive(true);
            TabsActivate(false, true, false, false);
            OnHistoryPressed();
        }
        else if (type is UIManager.GameType.GameS2W or UIManager.GameType.GameKX)
        {
            SetSprite(reportBtn, NormalSprite);
            SetSprite(historyBtn, NormalSprite);
            SetSprite(rulesBtn, PressedSprite);
            Owner.SetActive(true);
            TabsActivate(true, false, false, false);
        }
    }

    /// <summary>The history tab with page 1 asked for; the rows of the last load are listed until the reply comes.</summary>
    public void OnHistoryPressed()
    {
        SetInteractable(reportBtn, true);
        currentpageNumber = 1;
        currentOffset = 0;
        gameHistoryloadingPanel?.SetActive(true);
        var type = GameType;
        if (!IsWheelGame(type))
        {
            TabsActivate(false, true, false, false);
            PrepareGameHistory(hideOverlay: false);
            return;
        }
        var api = Api;
        var clock = api?.Clock ?? AdminWebApi.CurrentClock;
        var today = DayStamp.Today(clock);
        Debug.Log(today + " " + today);
        SetSprite(historyBtn, PressedSprite);
        SetSprite(rulesBtn, NormalSprite);
        SetSprite(reportBtn, NormalSprite);
        if (type == UIManager.GameType.LUMORA)
        {
            SetSprite(payBtn, NormalSprite);
            Highlight(historyBtn);
        }
        AudioManager.Instance?.PlayMusic(Music.CHIPS);
        Owner.SetActive(true);
        TabsActivate(false, true, false, false);
        PrepareGameHistory(hideOverlay: false);
        if (api == null)
        {
            AdminLoad.LogNoService();
            return;
        }
        var address = api.HistoryFirstPage(PlayerName, WebNames.ForHistory(type), today);
        if (type == UIManager.GameType.LUMORA) Debug.Log(address);
        Load(api, address);
    }

    public void OnRulesPressed()
    {
        var type = GameType;
        if (IsWheelGame(type))
        {
            SetSprite(rulesBtn, PressedSprite);
            SetSprite(historyBtn, NormalSprite);
            SetSprite(reportBtn, NormalSprite);
            if (type == UIManager.GameType.LUMORA)
            {
                SetSprite(payBtn, NormalSprite);
                Highlight(rulesBtn);
            }
            SetInteractable(reportBtn, true);
            AudioManager.Instance?.PlayMusic(Music.CHIPS);
            Owner.SetActive(true);
        }
        TabsActivate(true, false, false, false);
    }

    public void OnPayCheckPressed()
    {
        SetSprite(payBtn, PressedSprite);
        SetSprite(rulesBtn, NormalSprite);
        SetSprite(historyBtn, NormalSprite);
        SetSprite(reportBtn, NormalSprite);
        Highlight(payBtn);
        AudioManager.Instance?.PlayMusic(Music.CHIPS);
        Owner.SetActive(true);
        TabsActivate(false, false, true, false);
    }

    /// <summary>The report tab; today's totals are asked for.</summary>
    public void OnReportPressed()
    {
        TabsActivate(false, false, false, true);
        SetSprite(rulesBtn, NormalSprite);
        SetSprite(historyBtn, NormalSprite);
        SetSprite(payBtn, NormalSprite);
        SetSprite(reportBtn, PressedSprite);
        Highlight(reportBtn);
        reportTab?.GetComponent<Report>()?.OnReportPressed(false);
    }

    /// <summary>Plays the chips sound and hides the panel, also when it is hidden already.</summary>
    public void OnCloseInfoDialog()
    {
        AudioManager.Instance?.PlayMusic(Music.CHIPS);
        Owner.SetActive(false);
    }

    /// <summary>The pager: the next (<paramref name="increase"/>) or previous page is asked for.</summary>
    public void ChangeReportPage(bool increase)
    {
        if (increase)
        {
            if (currentpageNumber > 0 && currentpageNumber < totalPages)
            {
                currentpageNumber++;
                currentOffset += AdminReplies.PageSize;
            }
        }
        else if (currentpageNumber > 1 && currentpageNumber <= totalPages)
        {
            Debug.Log("previous page " + (currentpageNumber - 1).ToString(CultureInfo.InvariantCulture));
            currentpageNumber--;
            currentOffset -= AdminReplies.PageSize;
        }
        var api = Api;
        if (api == null)
        {
            AdminLoad.LogNoService();
            return;
        }
        if (!Owner.ActiveInHierarchy)
        {
            RestoreShownPage();
            return;
        }
        var address = api.HistoryPage(PlayerName, WebNames.ForHistory(GameType), currentOffset);
        Debug.Log(address);
        hisPageControl?.EnableBlocker(true);
        Load(api, address);
    }

    /// <summary>A click on a history row: the games pass it on; it has no action.</summary>
    public void GameHistoryClciked(string id)
    {
    }

    void IInfoPanelOpen.GameHistoryItemClicked(string item) => GameHistoryClciked(item);

    /// <summary>The reply text once the pending request is done, "not loaded" before.</summary>
    public string jsonData() => _history.ReplyText();

    private void Load(AdminWebApi api, string address) => StartCoroutine(LoadData(api, address));

    private IEnumerator LoadData(AdminWebApi api, string address) => _history.Load(api, address, new AdminLoadSteps<HistoryReply>
    {
        Read = text => AdminReplies.ReadHistory(text),
        Received = text =>
        {
            data = text;
            totalCurrentEntry = 0;
        },
        LogAddress = true,
        Failed = RestoreShownPage,
        Show = ShowHistory,
    });

    /// <summary>A history reply that has been read: the shared list refilled, the pager set, the rows rebuilt.</summary>
    private void ShowHistory(HistoryReply reply)
    {
        Debug.Log(reply.TotalCount.ToString(CultureInfo.InvariantCulture) + AdminReplies.TotalEntriesSuffix);
        Debug.Log("entries on this page: " + totalCurrentEntry.ToString(CultureInfo.InvariantCulture));
        totalPages = AdminReplies.PageCount(reply.TotalCount);
        var type = GameType;
        var history = History;
        history.Clear();
        if (IsWheelGame(type))
            foreach (var row in reply.Rows)
                history.Add(AdminReplies.ToGameHistory(row, type));
        _shownPage = currentpageNumber;
        _shownOffset = currentOffset;
        _shownPages = totalPages;
        UpdatePager();
        hisPageControl?.EnableBlocker(false);
        PrepareGameHistory(hideOverlay: true);
    }

    /// <summary>After a failed load the page numbers go back to the page the list shows, so the pager steps from there.</summary>
    private void RestoreShownPage()
    {
        currentpageNumber = _shownPage;
        currentOffset = _shownOffset;
        totalPages = _shownPages;
    }

    /// <summary>Previous is on past page 1 and next before the last page; the page text shows the page.</summary>
    private void UpdatePager()
    {
        if (hisPageControl == null) return;
        SetInteractable(hisPageControl.decreaseBtn, currentpageNumber > 1);
        SetInteractable(hisPageControl.increaseBtn, currentpageNumber < totalPages);
        if (hisPageControl.pageNumberTxt != null) hisPageControl.pageNumberTxt.Value = currentpageNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows each present tab page by its flag.</summary>
    private void TabsActivate(bool rules, bool history, bool payCheck, bool report)
    {
        rulesTab?.SetActive(rules);
        historyTab?.SetActive(history);
        payCheckTab?.SetActive(payCheck);
        reportTab?.SetActive(report);
    }

    /// <summary>Rebuilds the rows from a copy of the shared history list and shows the sums.</summary>
    private void PrepareGameHistory(bool hideOverlay)
    {
        var content = Content;
        foreach (var row in _rows) if (!row.IsDestroyed) row.Destroy();
        _rows.Clear();
        if (content != null)
            foreach (var child in content.Children.ToList())
                if (!child.IsDestroyed) child.Destroy();
        totalPlay = totalWin = totalEnd = 0;
        var rounds = History.ToList();
        int n = rounds.Count;
        Debug.Log(CountLogPrefix + n.ToString(CultureInfo.InvariantCulture));
        var type = GameType;
        if (content != null && gameHistoryPrefab != null && IsWheelGame(type))
        {
            float rowHeight = 0;
            for (int i = 0; i < n; i++)
            {
                var round = rounds[i];
                var row = SceneObject.Instantiate(gameHistoryPrefab, content);
                var t = row.Transform;
                if (rowHeight <= 0) rowHeight = t.SizeDelta.Y;
                t.AnchorMin = new Vector2(0, 0);
                t.AnchorMax = new Vector2(1, 0);
                t.Pivot = new Vector2(0.5f, 0);
                t.SizeDelta = new Vector2(0, rowHeight);
                t.LocalScale = Vector2.One;
                t.AnchoredPosition = new Vector2(0, RowTop + (rowHeight + RowGap) * i);
                FillRow(row, type, i, round);
                _rows.Add(row);
                totalPlay += round.playedChips;
                totalWin += round.winChips;
                if (type == UIManager.GameType.LUMORA) totalEnd += round.playedChips - round.winChips;
            }
            // Tall enough for the rows it lists and no taller, so the scroll ends at the last row.
            var ct = content.Transform;
            ct.SizeDelta = new Vector2(ct.SizeDelta.X, n == 0 ? 0 : RowTop + (rowHeight + RowGap) * n);
        }
        else if (content != null)
        {
            content.Transform.SizeDelta = new Vector2(content.Transform.SizeDelta.X, 0);
        }
        if (totalPlayTxt != null) totalPlayTxt.Value = totalPlay.ToString(CultureInfo.InvariantCulture);
        if (totalWinTxt != null) totalWinTxt.Value = totalWin.ToString(CultureInfo.InvariantCulture);
        if (hideOverlay) gameHistoryloadingPanel?.SetActive(false);
        if (totalEndTxt != null) totalEndTxt.Value = totalEnd.ToString(CultureInfo.InvariantCulture);
    }

    private void FillRow(SceneObject row, UIManager.GameType type, int i, GameHistory round)
    {
        string serial = (i + 1).ToString(CultureInfo.InvariantCulture);
        string played = round.playedChips.ToString(CultureInfo.InvariantCulture);
        string won = round.winChips.ToString(CultureInfo.InvariantCulture);
        switch (type)
        {
            case UIManager.GameType.LUMORA:
                SetText(row, LumoraSerial, serial);
                SetText(row, LumoraGameId, round.gameId);
                SetText(row, LumoraBet, played);
                SetText(row, LumoraWon, won);
                SetText(row, LumoraBalance, (round.playedChips - round.winChips).ToString(CultureInfo.InvariantCulture));
                break;
            case UIManager.GameType.GameS2W:
                SetText(row, LumoraSerial, serial);
                SetText(row, SpinGameId, round.gameId);
                SetText(row, LumoraBet, played);
                SetText(row, LumoraWon, won);
                Debug.Log(row.Transform.Position.X.ToString(CultureInfo.InvariantCulture));
                break;
            case UIManager.GameType.GameKX:
                SetText(row, CardSerial, serial);
                SetText(row, CardHandId, round.gameId);
                SetText(row, CardPlay, played);
                SetText(row, CardWon, won);
                var image = row.FindDescendant(CardResult)?.GetComponent<Image>();
                if (image != null) image.Sprite = KXResultProcess(round.luckyNo);
                break;
        }
    }

    /// <summary>The card image of a two-character card code (value digit, suit digit), or none.</summary>
    public Sprite? KXResultProcess(string code)
    {
        if (code is not { Length: 2 }) return null;
        string value = code[0] switch { '0' => "J", '1' => "Q", '2' => "K", _ => "" };
        string suit = code[1] switch { '0' => "H", '1' => "S", '2' => "D", '3' => "C", _ => "" };
        var name = value + suit;
        Sprite? found = null;
        foreach (var s in resultImages)
            if (s != null && s.Name == name) found = s;
        return found;
    }

    private void CloseGameTrays()
    {
        var game = GetComponentInParent<Game>() ?? UIManager.Instance?.game?.GetComponent<Game>();
        game?.CloseActiveTrays();
    }

    /// <summary>Puts the highlight over <paramref name="button"/>, when the panel has one.</summary>
    private void Highlight(Button? button)
    {
        if (buttonBG == null || button == null) return;
        buttonBG.Transform.Position = button.Transform.Position;
    }

    private static void SetSprite(Button? button, Sprite? sprite)
    {
        if (button?.TargetGraphic is Image image && sprite != null) image.Sprite = sprite;
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    private static void SetText(SceneObject row, string name, string value)
    {
        var text = row.FindDescendant(name)?.GetComponent<Text>();
        if (text != null) text.Value = value;
    }
}
