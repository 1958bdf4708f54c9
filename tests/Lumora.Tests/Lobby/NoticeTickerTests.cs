/*
 * Runs the lobby's notice ticker against a real web server on loopback. Most tests start a
 * NoticeWeb, put the notice file into some state, and only then call Lobby, which points the
 * ticker at the address and joins the lobby to set the fetch going. Because the answer arrives
 * over real HTTP, the tests poll with Until for a text or log line before checking the rest. One
 * test swaps the server for a socket that never replies, and another reads the endpoint with a
 * plain HTTP client.
 */
using System.Net;
using System.Net.Sockets;
using Corvex;
using Lumora.LocalHall.Web;
using Lumora.Tests.Login;
using Lumora.Tests.Startup;

namespace Lumora.Tests.Lobby;

/// <summary>The notice ticker fed by the hall's notice file over plain HTTP on loopback.</summary>
public sealed class NoticeTickerTests
{
    /// <summary>The hall's web server on ephemeral loopback ports with the notice endpoint, in a folder of its own.</summary>
    private sealed class NoticeWeb : IAsyncDisposable
    {
        private readonly TempFolder _folder = new();
        public RunningHall Web { get; private set; } = null!;
        public NoticeFile Notice { get; private set; } = null!;

        /// <summary>
        /// The notice is created before the server because the endpoint mapping takes it as an
        /// argument; both work in the same temporary folder.
        /// </summary>
        public static async Task<NoticeWeb> StartAsync()
        {
            var w = new NoticeWeb();
            w.Notice = NoticeFile.ForDataFolder(w._folder.Path, _ => { });
            w.Web = await RunningHall.StartAsync(w._folder.Path, http: true, endpoints: app => app.MapNoticeEndpoints(w.Notice, _ => { }));
            return w;
        }

        /// <summary>
        /// The server stops before its folder is deleted, so no request can be reading the notice
        /// file while it goes.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await Web.DisposeAsync();
            _folder.Dispose();
        }
    }

    /// <summary>
    /// Web and Notice belong to Owner, so a test disposes only Owner, with await using.
    /// </summary>
    private static async Task<(RunningHall Web, NoticeFile Notice, NoticeWeb Owner)> StartWeb()
    {
        var w = await NoticeWeb.StartAsync();
        return (w.Web, w.Notice, w);
    }

    /// <summary>
    /// HttpBaseAddress is expected to be set because StartAsync asks for http.
    /// </summary>
    private static string NoticeUrl(RunningHall web) => new Uri(web.Server.HttpBaseAddress!, NoticeEndpoints.NoticePath).AbsoluteUri;

    /// <summary>The lobby shown by hand (no game server needed), its ticker pointed at <paramref name="url"/>.</summary>
    private static (LoginRig Rig, BulletinBoard Board) Lobby(string url, HttpService? http = null, TimeSpan? timeout = null)
    {
        // Address, client and time limit are set before OnLobbyJoined, since joining starts the
        // fetch that uses them. Without a timeout argument the ticker keeps its own limit.
        var rig = LoginRig.BeforeLogin();
        var board = rig.Parts.Lobby!.Ticker;
        board.url = url;
        board.http = http ?? rig.Http;
        if (timeout is { } t) board.fetchTimeout = t;
        using (rig.Host.Runtime.Enter()) rig.Lobby.OnLobbyJoined();
        return (rig, board);
    }

    [Fact]
    public async Task The_hall_makes_a_friendly_notice_and_the_ticker_shows_it_scrolling_in_from_the_right()
    {
        var (web, notice, owner) = await StartWeb();
        await using var _ = owner;
        Assert.True(File.Exists(notice.FilePath));
        var (rig, board) = Lobby(NoticeUrl(web));
        using var __ = rig;
        Assert.True(rig.Until(() => board.text!.Value == NoticeFile.DefaultMessage), string.Join("\n", rig.Host.Log.Lines));
        Assert.True(board.active);
        Assert.Equal(1f, board.text!.Alpha);

        var t = board.text.Owner.Transform;
        float strip = board.Owner.Transform.Size.X;
        float width = board.text.PreferredWidth;
        rig.Host.Frame();
        // Positions are centres measured from the strip's middle: at strip/2 + width/2 the text's
        // left edge just touches the strip's right edge. The 40 units below that allow for the
        // movement since the text arrived.
        Assert.InRange(t.LocalPosition.X, strip / 2 + width / 2 - 40, strip / 2 + width / 2);
        rig.Host.AdvanceSeconds(BulletinBoard.PassSeconds / 2);
        // Halfway between the start and the end at -strip/2 - width, the strip cancels out and
        // leaves -width/4: a text 400 wide should be at -100, give or take 20.
        Assert.InRange(t.LocalPosition.X, (strip / 2 + width / 2 + (-strip / 2 - width)) / 2 - 20, (strip / 2 + width / 2 + (-strip / 2 - width)) / 2 + 20);
    }

    [Fact]
    public async Task An_inactive_notice_keeps_scrolling_invisible_and_an_edit_shows_at_the_next_visit()
    {
        var (web, notice, owner) = await StartWeb();
        await using var _ = owner;
        notice.Write("Closed for the night", active: false);
        var (rig, board) = Lobby(NoticeUrl(web));
        using var __ = rig;
        Assert.True(rig.Until(() => board.text!.Value == "Closed for the night"));
        Assert.Equal(0f, board.text!.Alpha);
        // An inactive notice differs only in its alpha of 0; a smaller X a second later shows it
        // is still moving left.
        float x = board.text.Owner.Transform.LocalPosition.X;
        rig.Host.AdvanceSeconds(1);
        Assert.True(board.text.Owner.Transform.LocalPosition.X < x);

        notice.Write("Open again", active: true);
        using (rig.Host.Runtime.Enter())
        {
            // Hiding the lobby and joining again stands for leaving and coming back, which fetches
            // the notice anew.
            rig.UI.EnableLobby(false);
            rig.Lobby.OnLobbyJoined();
        }
        Assert.True(rig.Until(() => board.text.Value == "Open again"));
        Assert.Equal(1f, board.text.Alpha);
    }

    [Fact]
    public async Task Every_fetch_asks_a_fresh_address_with_two_random_numbers()
    {
        var (web, _, owner) = await StartWeb();
        await using var __ = owner;
        var (rig, board) = Lobby(NoticeUrl(web));
        using var ___ = rig;
        string a, b;
        using (rig.Host.Runtime.Enter())
        {
            a = board.FetchAddress();
            b = board.FetchAddress();
        }
        // Two seven-digit numbers, each from 1000000 to 7999999, follow "p=" with no separator, as
        // in 12345671234567. The address is escaped so that its dots match only dots.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(NoticeUrl(web)) + @"\?p=[1-7]\d{6}[1-7]\d{6}$", a);
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// Each pair is a kind, turned into a file state by the test's switch, and a piece of the
    /// expected log line; the "huge" piece stops before the details of that body.
    /// </summary>
    public static TheoryData<string, string> BadNotices => new()
    {
        { "missing", "ERROR: HTTP 404" },
        { "not json", "ERROR: the notice is not JSON" },
        { "huge", "ERROR: the body of" },
        { "wrong type", "ERROR: \"active\" is not true or false" },
    };

    [Theory]
    [MemberData(nameof(BadNotices))]
    public async Task A_notice_that_is_missing_not_JSON_or_huge_leaves_the_ticker_empty_with_a_log_line(string kind, string logged)
    {
        var (web, notice, owner) = await StartWeb();
        await using var _ = owner;
        // The file is spoiled while the server runs but before the lobby is joined, so the first
        // fetch already meets it.
        switch (kind)
        {
            case "missing": File.Delete(notice.FilePath); break;
            case "not json": notice.WriteRaw("<html>maintenance</html>"u8.ToArray()); break;
            // This is well-formed JSON with a message of 200,000 characters, so only its size can
            // cause the refusal.
            case "huge": notice.WriteRaw(System.Text.Encoding.UTF8.GetBytes("{\"message\":\"" + new string('x', 200_000) + "\",\"active\":true}")); break;
            case "wrong type": notice.WriteRaw("{\"message\":\"hi\",\"active\":\"yes\"}"u8.ToArray()); break;
        }
        var (rig, board) = Lobby(NoticeUrl(web));
        using var __ = rig;
        // Waits for the log line, not the text: the empty text checked next would prove nothing
        // before the fetch had ended.
        Assert.True(rig.Until(() => rig.Host.Log.Contains(logged)), string.Join("\n", rig.Host.Log.Lines));
        Assert.Equal("", board.text!.Value);
        // The "ERROR:" line is expected; a line starting with "Exception" would mean the failure
        // escaped the ticker's own handling.
        Assert.DoesNotContain(rig.Host.Log.Errors, e => e.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_notice_server_that_never_answers_ends_the_fetch_at_its_time_limit()
    {
        // Port 0 lets the system pick a free port, read back below for the address.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        var acceptLoop = Task.Run(async () =>
        {
            // Accepted sockets are kept in the list, open and unanswered, so the client connects
            // but gets no reply. Stopping the listener makes the pending accept throw, which ends
            // the loop through the catch.
            try { while (true) accepted.Add(await silent.AcceptSocketAsync()); }
            catch (Exception) { }
        });
        var url = "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/admin/api/notice.json";
        // A limit of 400 ms keeps the test short.
        var (rig, board) = Lobby(url, timeout: TimeSpan.FromMilliseconds(400));
        using var _ = rig;
        Assert.True(rig.Until(() => rig.Host.Log.Contains("ERROR: timed out")), string.Join("\n", rig.Host.Log.Lines));
        // The ended fetch must also be cleared, not just logged.
        Assert.Null(board.Fetch);
        Assert.Equal("", board.text!.Value);
        silent.Stop();
        foreach (var s in accepted) s.Dispose();
    }

    [Fact]
    public async Task The_notice_endpoint_serves_the_file_as_it_stands_and_nothing_when_it_is_missing()
    {
        var (web, notice, owner) = await StartWeb();
        await using var _ = owner;
        using var client = new HttpClient();
        // The query has the form the ticker sends; the later requests go without it and are
        // answered from the same file.
        var first = await client.GetStringAsync(NoticeUrl(web) + "?p=12345671234567");
        var read = Message.FromJson(first, out var error)!;
        Assert.Equal(NoticeFile.DefaultMessage, read.message);
        Assert.True(read.active, error);

        notice.Write("Tonight: double draws", active: true);
        // The same running server must return the new text, so the file is read again after an
        // edit.
        Assert.Contains("Tonight: double draws", await client.GetStringAsync(NoticeUrl(web)));

        File.Delete(notice.FilePath);
        using var missing = await client.GetAsync(NoticeUrl(web));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }
}
