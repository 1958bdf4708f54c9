using System.Collections;
using System.Globalization;
using System.Text;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>An information panel with a report tab: the tab's component switches the panel's report button.</summary>
public interface IReportTabOwner
{
    Button? reportBtn { get; }
}

/// <summary>
/// The report tab: asks the admin web API for the player's totals of today or of the two pickers' days and shows
/// them (played, won, end points, commission points, claimed, unclaimed, NTP and NTP per cent), and composes a
/// plain-text sale report. While a request is pending the view button and the panel's report button are off; they
/// come back when the reply has been read, and also when it failed (the failure is logged and the totals keep
/// their last values), so the player can ask again.
/// </summary>
public class Report : Component
{
    /// <summary>Totals are written with two decimals and no group separators.</summary>
    public const string TotalsFormat = "F";
    /// <summary>The sale report writes numbers in the general format of up to 15 significant digits.</summary>
    public const string PrintFormat = "G15";

    public const string PrintTitle = "      RETAILER SALE REPORT";
    public const string PrintRetailer = "Retailer Name : ";
    public const string PrintFrom = "From Date : ";
    public const string PrintTo = "To Date : ";
    public const string PrintSale = "Sale Point : ";
    public const string PrintWin = "Win Point : ";
    public const string PrintClaim = "Claim Point : ";
    public const string PrintCommi = "Commi Point : ";
    public const string PrintNtp = "NTP Point : ";

    public CalendarController? gameHistory0;
    public CalendarController? gameHistory1;
    public Button? reportViewBtn;
    public string data = "";
    public List<GameSummaryC> gameSummary = new();

    public double playTotal, wonTotal, totalClaim, totalUnclaim, commiTotal, totalNtp;
    public double endPTotal;
    public double totalNtpPer;

    public Text? userName, bet, win, endPoint, commi, claim, unclaim, ntp, ntpPer;

    public string dateF = "", dateT = "", reportData = "";

    /// <summary>Scene data: the admin web API; <see cref="AdminWebApi.Current"/> when null.</summary>
    public AdminWebApi? api;

    private readonly AdminLoader _totals = new();

    /// <summary>The request whose reply the tab waits for, if any.</summary>
    public HttpGet? Pending => _totals.Pending;

    private AdminWebApi? Api => api ?? AdminWebApi.Current;

    private static string PlayerName => GameController.Instance?.userName ?? "";

    /// <summary>Requests today's totals, or with <paramref name="View"/> those between the two pickers' days.</summary>
    public void OnReportPressed(bool View)
    {
        SetInteractable(reportViewBtn, false);
        Owner.SetActive(true);
        gameSummary.Clear();
        SetInteractable(PanelReportButton(), false);
        string from, to;
        if (View)
        {
            from = gameHistory0?.date ?? "";
            to = gameHistory1?.date ?? "";
        }
        else
        {
            var clock = Api?.Clock ?? AdminWebApi.CurrentClock;
            from = to = DayStamp.Today(clock);
        }
        Debug.Log(from + " " + to);
        Send(from, to);
    }

    /// <summary>The view button: the totals between the two pickers' days.</summary>
    public void OnViewReultPresed()
    {
        SetInteractable(reportViewBtn, false);
        HidePickerGrid(gameHistory0);
        HidePickerGrid(gameHistory1);
        Send(gameHistory0?.date ?? "", gameHistory1?.date ?? "");
    }

    /// <summary>Composes the sale report of the last totals into <see cref="reportData"/>.</summary>
    public void PrintReport()
    {
        dateF = gameHistory0?.dateM ?? "";
        dateT = gameHistory1?.dateM ?? "";
        var sb = new StringBuilder();
        sb.Append(PrintTitle).Append('\n');
        sb.Append(PrintRetailer).Append(PlayerName).Append('\n');
        sb.Append(PrintFrom).Append(dateF).Append('\n');
        sb.Append(PrintTo).Append(dateT).Append('\n');
        sb.Append(PrintSale).Append(General(playTotal)).Append('\n');
        sb.Append(PrintWin).Append(General(wonTotal)).Append('\n');
        sb.Append(PrintClaim).Append(General(totalClaim)).Append('\n');
        sb.Append(PrintCommi).Append(General(commiTotal)).Append('\n');
        sb.Append(PrintNtp).Append(General(totalNtp)).Append('\n');
        reportData = sb.ToString();
    }

    /// <summary>The reply text once the pending request is done, "not loaded" before.</summary>
    public string jsonDataParse() => _totals.ReplyText();

    /// <summary>Stores the six totals and shows them with the derived end points and NTP per cent.</summary>
    public void ShowTotals(double played, double won, double claimed, double unclaimed, double points, double ntpValue)
    {
        endPTotal = 0;
        totalNtpPer = 0;
        playTotal = played;
        wonTotal = won;
        totalClaim = claimed;
        totalUnclaim = unclaimed;
        commiTotal = points;
        totalNtp = ntpValue;
        endPTotal = played - claimed;
        // A day with nothing played gives not-a-number or infinity here, shown as the number format's symbol.
        totalNtpPer = ntpValue * 100 / played;
        if (userName != null) userName.Value = PlayerName;
        Show(bet, played);
        Show(win, won);
        Show(endPoint, endPTotal);
        Show(commi, points);
        Show(claim, claimed);
        Show(unclaim, unclaimed);
        Show(ntp, ntpValue);
        Show(ntpPer, totalNtpPer);
        SetInteractable(PanelReportButton(), true);
    }

    protected override void OnDisable()
    {
        // Hiding the tab ends its request; the buttons it switched off are not left waiting for it.
        if (!_totals.Cancel()) return;
        SetInteractable(reportViewBtn, true);
        SetInteractable(PanelReportButton(), true);
    }

    protected override void OnDestroy() => _totals.Cancel();

    private void Send(string from, string to)
    {
        var api = Api;
        if (api == null)
        {
            AdminLoad.LogNoService();
            ButtonsBack();
            return;
        }
        var address = api.ReportTotals(PlayerName, from, to);
        if (!Owner.ActiveInHierarchy)
        {
            Fail(address, "the report tab is not shown");
            return;
        }
        // A newer request replaces the one still running, so a late reply never overwrites the totals asked last.
        StartCoroutine(loadData(api, address));
    }

    private IEnumerator loadData(AdminWebApi api, string address) => _totals.Load(api, address, new AdminLoadSteps<ReportTotals>
    {
        Read = AdminReplies.ReadReport,
        Received = text => data = text,
        LogAddress = true,
        Failed = ButtonsBack,
        Show = totals =>
        {
            ShowTotals(totals.Played, totals.Won, totals.Claimed, totals.Unclaimed, totals.Points, totals.Ntp);
            SetInteractable(reportViewBtn, true);
        },
    });

    private void Fail(string address, string reason)
    {
        AdminLoad.LogFailure(address, reason);
        ButtonsBack();
    }

    /// <summary>A request that ends without totals gives the buttons back, so the player can ask again.</summary>
    private void ButtonsBack()
    {
        SetInteractable(reportViewBtn, true);
        SetInteractable(PanelReportButton(), true);
    }

    /// <summary>The report button of the panel this tab is on (the current game's panel).</summary>
    private Button? PanelReportButton()
    {
        var owner = GetComponentInParent<IReportTabOwner>()
            ?? UIManager.Instance?.infoPanel?.GetComponent<IReportTabOwner>();
        return owner?.reportBtn;
    }

    private static void HidePickerGrid(CalendarController? picker)
    {
        if (picker != null && picker.Owner.ChildCount > 0) picker.Owner.GetChild(0).SetActive(false);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    private static void Show(Text? label, double value)
    {
        if (label != null) label.Value = value.ToString(TotalsFormat, CultureInfo.InvariantCulture);
    }

    private static string General(double value) => value.ToString(PrintFormat, CultureInfo.InvariantCulture);
}
