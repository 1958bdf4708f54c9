using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The horse-race game's information panel: history, result, rules and report pages. The history page lists the
/// player's past rounds of the room from the admin web API, one <see cref="HistoryItem_RK"/> row per round; the
/// other pages show the template's content. Opening and closing the panel returns it to the rules page.
/// </summary>
public class InfoPanel_RK : Component, IReportTabOwner
{
    public enum PanelState
    {
        HISTORY = 0,
        RESULT = 1,
        RULES = 2,
        REPORT = 3,
    }

    public const string CountLogPrefix = "count: ";

    /// <summary>Space between two rows of the list.</summary>
    public const float RowGap = 10f;

    /// <summary>The rows' x inside the content object.</summary>
    public const float RowX = 50f;

    // ---- scene data ----

    public Button? closeBtn, historyBtn, resultBtn, rulesBtn, reportBtn;
    public Sprite? enableBtnBg, disableBtnBg;
    public SceneObject? historyPanel, resultPanel, rulesPanel, reportPanel;
    public SceneObject? historyloadingpanel;
    public Template? historyPrefab;
    public SceneObject? gameHistoryCont;
    public Text? playTotalT, wonTotalT, endPTotalT;
    public Button? detailsBtn;

    /// <summary>Scene data: the admin web API; <see cref="AdminWebApi.Current"/> when null.</summary>
    public AdminWebApi? api;

    /// <summary>Page count of the last reply; not used further.</summary>
    public int totalPages;

    public int totalCurrentEntry;

    /// <summary>Id of the selected round.</summary>
    public string selectedTicket = "";

    private readonly List<GameHistory> _ownHistory = new();
    private readonly List<SceneObject> _rows = new();
    private readonly AdminLoader _history = new();

    Button? IReportTabOwner.reportBtn => reportBtn;

    /// <summary>The content object the rows live under: the first child of the container's first child.</summary>
    public SceneObject? Content => gameHistoryCont is { ChildCount: > 0 } c && c.GetChild(0).ChildCount > 0 ? c.GetChild(0).GetChild(0) : null;

    /// <summary>The rows now listed, in list order.</summary>
    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>The history request whose reply the panel waits for, if any.</summary>
    public HttpGet? Pending => _history.Pending;

    private List<GameHistory> History => GameController.Instance?.gameHistory ?? _ownHistory;

    private AdminWebApi? Api => api ?? AdminWebApi.Current;

    protected override void Awake()
    {
        Wire(historyBtn, OnHistoryClicked);
        Wire(resultBtn, OnResultClicked);
        Wire(rulesBtn, OnRuleClicked);
        Wire(reportBtn, OnReportClicked);
        closeBtn?.OnClick.AddListener(() => EnablePanel(false));
    }

    private static void Wire(Button? button, Action action)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>Shows or hides the panel; either way it returns to the rules page (with its sound).</summary>
    public void EnablePanel(bool enable)
    {
        Owner.SetActive(enable);
        OnRuleClicked();
    }

    public void GameHistoryClciked(string id)
    {
        selectedTicket = id ?? "";
        if (detailsBtn is not null) detailsBtn.Interactable = true;
    }

    private void EnablePanel(PanelState state, bool enable)
    {
        SceneObject?[] pages = [historyPanel, resultPanel, rulesPanel, reportPanel];
        Button?[] buttons = [historyBtn, resultBtn, rulesBtn, reportBtn];
        foreach (var page in pages) page?.SetActive(false);
        foreach (var button in buttons) SetSprite(button, disableBtnBg);
        pages[(int)state]?.SetActive(enable);
        SetSprite(buttons[(int)state], enableBtnBg);
    }

    private static void SetSprite(Button? button, Sprite? sprite)
    {
        if (button?.GetComponent<Image>() is { } image && sprite is not null) image.Sprite = sprite;
    }

    private void OnResultClicked() => ChoosePage(PanelState.RESULT);

    private void OnRuleClicked() => ChoosePage(PanelState.RULES);

    private void OnReportClicked() => ChoosePage(PanelState.REPORT);

    private void ChoosePage(PanelState state)
    {
        AudioManager.Instance?.PlayMusic(Music.CHIPS);
        EnablePanel(state, true);
    }

    /// <summary>The history page: the room's past rounds are asked for afresh.</summary>
    public void OnHistoryClicked()
    {
        AudioManager.Instance?.PlayMusic(Music.CHIPS);
        EnablePanel(PanelState.HISTORY, true);
        historyloadingpanel?.SetActive(true);
        var api = Api;
        var today = DayStamp.Today(api?.Clock ?? AdminWebApi.CurrentClock);
        Debug.Log(today + " " + today);
        Owner.SetActive(true);
        if (api is null)
        {
            AdminLoad.LogNoService();
            return;
        }
        var game = GetComponentInParent<GameRokan>();
        var address = api.HorseRaceHistory(GameShell.PlayerName, game?.gameID ?? "");
        Debug.Log(address);
        // A later press asks again: its reply is the one that stands.
        StartCoroutine(LoadData(api, address));
    }

    /// <summary>The reply text once the pending request is done, "not loaded" before.</summary>
    public string jsonData() => _history.ReplyText();

    private IEnumerator LoadData(AdminWebApi api, string address) => _history.Load(api, address, new AdminLoadSteps<HistoryReply>
    {
        Read = text => AdminReplies.ReadHistory(text, HistoryKeys.BonusSpin | HistoryKeys.Bets),
        Received = _ => totalCurrentEntry = 0,
        Show = reply =>
        {
            var history = History;
            history.Clear();
            foreach (var row in reply.Rows) history.Add(AdminReplies.ToGameHistory(row, UIManager.GameType.ROKAN));
            totalPages = AdminReplies.PageCount(reply.TotalCount);
            PrepareGameHistory();
        },
    });

    /// <summary>Rebuilds the rows from the shared history list, with the sums of played, won and their difference.</summary>
    private void PrepareGameHistory()
    {
        var content = Content;
        foreach (var row in _rows) if (!row.IsDestroyed) row.DestroyImmediate();
        _rows.Clear();
        if (content is not null)
            foreach (var child in content.Children.ToList())
                if (!child.IsDestroyed) child.DestroyImmediate();
        var rounds = History.ToList();
        int n = rounds.Count;
        Debug.Log(CountLogPrefix + n.ToString(CultureInfo.InvariantCulture));
        long played = 0, won = 0, end = 0;
        float step = 0;
        if (content is not null && historyPrefab is not null)
        {
            for (int s = 1; s <= n; s++)
            {
                var round = rounds[s - 1];
                var row = SceneObject.Instantiate(historyPrefab, content);
                row.GetComponent<HistoryItem_RK>()?.UpdateHistory(s, round);
                played += round.playedChips;
                won += round.winChips;
                end += round.playedChips - round.winChips;
                row.Name = (s - 1).ToString(CultureInfo.InvariantCulture) + "H";
                var t = row.Transform;
                t.LocalScale = Vector2.One;
                float h = t.SizeDelta.Y;
                step = h + RowGap;
                // The list grows downwards: y runs down the screen here.
                t.AnchorMin = t.AnchorMax = t.Pivot = Vector2.Zero;
                t.AnchoredPosition = new Vector2(RowX, h * (s - 1) + RowGap * (s - 1));
                _rows.Add(row);
            }
        }
        if (content is not null)
        {
            // Tall enough for the rows it lists and no taller, so the scroll ends at the last row.
            var ct = content.Transform;
            ct.SizeDelta = new Vector2(ct.SizeDelta.X, step * n);
        }
        if (playTotalT is not null) playTotalT.Value = played.ToString(CultureInfo.InvariantCulture);
        if (wonTotalT is not null) wonTotalT.Value = won.ToString(CultureInfo.InvariantCulture);
        if (endPTotalT is not null) endPTotalT.Value = end.ToString(CultureInfo.InvariantCulture);
        historyloadingpanel?.SetActive(false);
    }
}
