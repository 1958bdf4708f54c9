// The main scene in a headless host with an information panel built by its scene builder, pointed at a hall.
using Corvex;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

namespace Lumora.Tests.Panels;

/// <summary>
/// The main scene "wheel" in a headless host (the session controller, the shell and the sound player), logged in
/// as <see cref="AdminHallFixture.Player"/>, with the information panel of one game under "Canvas" as the game's
/// screen holds it (built, then hidden as the game hides it at start), and the admin web API pointed at a host.
/// </summary>
public sealed class PanelRig : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    public const string Rules = "Rules of the game.";

    private PanelRig(UIManager.GameType type, DateTimeOffset now)
    {
        Clock = new FixedClock(now);
        Host = new HeadlessHost(new HeadlessOptions { Fps = 50 });
        using (Host.Runtime.Enter()) WheelScene.Register(Host.Runtime);
        Host.LoadScene(WheelScene.Name);
        Host.Frame();
        using (Host.Runtime.Enter())
        {
            WheelScene.Built!.Controller.userName = AdminHallFixture.Player;
            WheelScene.Built.UI.gameType = type;
            PanelObject = Host.Runtime.Build(() => InfoPanelScreen.Build(WheelScene.Built.Canvas, type, Rules));
            PanelObject.SetActive(false);
        }
        Panel = PanelObject.GetComponent<InfoPanel>()!;
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public FixedClock Clock { get; }
    public SceneObject PanelObject { get; }
    public InfoPanel Panel { get; }
    public HttpService Http { get; } = new(new HttpSettings());
    public Report Report => Panel.reportTab!.GetComponent<Report>()!;
    public List<GameHistory> History => WheelScene.Built!.Controller.gameHistory;

    /// <summary>A rig whose admin web API is <paramref name="host"/>, with a clock at <paramref name="now"/> (the hall's by default).</summary>
    public static PanelRig Start(string host, UIManager.GameType type = UIManager.GameType.LUMORA, DateTimeOffset? now = null, double timeoutSeconds = 5)
    {
        var rig = new PanelRig(type, now ?? AdminHallFixture.Now);
        rig.Install(rig.Api(host, timeoutSeconds));
        return rig;
    }

    public AdminWebApi Api(string host, double timeoutSeconds = 5) =>
        new(Http, new AdminApiSettings { Host = host, RequestTimeout = TimeSpan.FromSeconds(timeoutSeconds) }, Clock);

    public void Install(AdminWebApi api) => AdminWebApi.Install(Host.Runtime, api);

    /// <summary>Runs a call on the runtime, as a button action or the game would.</summary>
    public void Do(Action action)
    {
        using (Host.Runtime.Enter()) action();
    }

    public bool Until(Func<bool> condition) => Host.TryUntil(condition, Deadline);

    /// <summary>Waits until the panel's history request has ended (its reply read or its failure logged).</summary>
    public void UntilHistoryLoaded() => Host.Until("the history request ends", () => Panel.Pending == null, Deadline);

    public void UntilReportLoaded() => Host.Until("the report request ends", () => Report.Pending == null, Deadline);

    /// <summary>The game's INFO button, then the reply.</summary>
    public void OpenAndLoad()
    {
        Do(Panel.OnInfoPressed);
        UntilHistoryLoaded();
        Host.Frame();
    }

    public void Click(string pathBelowPanel)
    {
        var target = PanelObject.Find(pathBelowPanel) ?? throw new InvalidOperationException("no " + pathBelowPanel + " on the panel");
        Host.Click(target.Path);
    }

    public SceneObject At(string pathBelowPanel) => PanelObject.Find(pathBelowPanel) ?? throw new InvalidOperationException("no " + pathBelowPanel);

    public string TextAt(string pathBelowPanel) => At(pathBelowPanel).GetComponent<Text>()!.Value;

    /// <summary>A text of one listed row by its child name.</summary>
    public static string RowText(SceneObject row, string name) => row.FindDescendant(name)!.GetComponent<Text>()!.Value;

    public List<string> RowIds(string name = InfoPanel.LumoraGameId) => Panel.Rows.Select(r => RowText(r, name)).ToList();

    public bool Interactable(Button? button) => button!.Interactable;

    public bool Overlay => Panel.gameHistoryloadingPanel!.ActiveSelf;

    public bool Blocker => Panel.hisPageControl!.blocker!.ActiveSelf;

    public void Dispose()
    {
        Host.Dispose();
        Http.Dispose();
    }
}
