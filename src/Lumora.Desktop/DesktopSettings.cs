using System.Globalization;
using System.Text.Json;

namespace Lumora.Desktop;

/// <summary>Where the client connects and how the program runs, from the command line and an optional settings file.</summary>
public sealed class DesktopSettings
{
    /// <summary>Game server to use; null starts the local hall in-process.</summary>
    public string? ServerHost { get; set; }
    /// <summary>
    /// Parse sets this together with ServerHost from one HOST:PORT text, so after it both are null
    /// or both are set, with the port from 1 to 65535.
    /// </summary>
    public int? ServerPort { get; set; }
    /// <summary>Admin web API base address; null uses the local hall's.</summary>
    public Uri? AdminUrl { get; set; }

    public string? ScreenshotPath { get; set; }
    public int Frames { get; set; } = 1;
    /// <summary>A built-in scene to show instead of the client ("shapes", "demo", "button-grid").</summary>
    public string? TestScene { get; set; }
    /// <summary>Frames per side of the renderer timing run; null when not timing.</summary>
    public int? BenchRenderFrames { get; set; }
    public string? FontDirectory { get; set; }
    public int WindowWidth { get; set; } = Rendering.CanvasTransform.ReferenceWidth;
    public int WindowHeight { get; set; } = Rendering.CanvasTransform.ReferenceHeight;
    public string? SettingsFile { get; set; }
    /// <summary>The client's data folder (settings store, downloads; the embedded hall's data below it).</summary>
    public string? DataDirectory { get; set; }
    /// <summary>An extra certificate authority file the client trusts for HTTPS (a remote hall's own).</summary>
    public string? AuthorityFile { get; set; }
    /// <summary>The update package's address; the admin address's "update/Veska.apk" when null.</summary>
    public Uri? PackageUrl { get; set; }
    /// <summary>The admin web API's history and report address (plain HTTP, "http://HOST:PORT/").</summary>
    public Uri? AdminApiUrl { get; set; }
    /// <summary>The lobby's notice file address.</summary>
    public Uri? NoticeUrl { get; set; }
    /// <summary>Seconds of betting in the embedded hall's flagship rounds (its default when null); short rounds serve tests and demos.</summary>
    public int? HallRoundSeconds { get; set; }
    /// <summary>Whether the embedded hall logs its rooms' round-by-round lines (verbose) or only sessions and failures (info).</summary>
    public Lumora.LocalHall.HallLogLevel HallLogLevel { get; set; } = Lumora.LocalHall.HallLogLevel.Info;
    /// <summary>Plain TCP to a game server on another machine (the login's password crosses the network readable); TLS otherwise.</summary>
    public bool PlainTcp { get; set; }
    /// <summary>The update publisher's public key (base64 SubjectPublicKeyInfo).</summary>
    public string? VerificationKey { get; set; }
    /// <summary>Most frames a second the window draws; null: the display's rate, or 60 where that is not known.</summary>
    public int? FrameRateCap { get; set; }
    /// <summary>Seconds on each screen of the measuring walk; null when not measuring.</summary>
    public double? BenchTourSeconds { get; set; }
    /// <summary>Walks through the five games in the measuring mode.</summary>
    public int BenchPasses { get; set; } = 1;
    /// <summary>A room the measuring mode plays rounds in after its walks, and how many.</summary>
    public (string Room, int Rounds)? BenchRounds { get; set; }
    /// <summary>Draw every frame whole (a check on drawing only what changed).</summary>
    public bool WholeFrames { get; set; }
    public bool ShowHelp { get; set; }

    /// <summary>The frame-rate caps one may ask for.</summary>
    public const int MinFrameRate = 1, MaxFrameRate = 1000;

    public const string Usage = """
        Usage: Lumora.Desktop [options]
          --server HOST:PORT     game server to connect to (default: start the local hall); TLS unless HOST is this machine
          --plain-tcp            plain TCP to a server on another machine: its password crosses the network readable
          --admin URL            admin web API base address (http or https)
          --admin-api URL        the admin web API's history and report address (http://HOST:PORT/)
          --data DIR             the client's data folder (default: the user's local application data)
          --hall-round SECONDS   betting seconds of the embedded hall's rounds, in every game (10 to 3600)
          --verbose              the embedded hall also logs every round of every room
          --notice URL           the lobby's notice file (for a named hall)
          --fps N                draw at most N frames a second (default: the display's rate, 60 when unknown)
          --whole-frames         draw every frame whole, not only where it changed
          --settings FILE        JSON settings file: {"server": "HOST:PORT", "admin": "URL", "fonts": "DIR",
                                 "data": "DIR", "adminApi": "URL", "notice": "URL", "authority": "CA-FILE", "package": "URL", "verificationKey": "BASE64",
                                 "plainTcp": true, "logLevel": "info" or "verbose", "fps": N}
          --screenshot FILE      render, write the canvas (1280 x 720) as a PNG and exit
          --frames N             frames to render before the screenshot (default 1)
          --test-scene NAME      show a built-in scene: shapes, demo, motion, button-grid, game-board, text-input
          --window WxH           initial window size (default 1280x720)
          --fonts DIR            folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf
          --bench-render N       time N frames of the renderer against plain SpriteBatch drawing and print the figures
          --bench-tour SECONDS   walk the client's screens by itself, SECONDS on each, and print what each costs
          --bench-passes N       walks through the five games in --bench-tour (memory after each; default 1)
          --bench-rounds ROOM:N  after the walks, play N rounds in ROOM and print the cost of rounds 1, 10, 20, ...
          --help                 show this text
        """;

    /// <summary>Reads <paramref name="args"/> (and the settings file it names; the command line wins). Throws <see cref="SettingsException"/> with a one-line reason.</summary>
    public static DesktopSettings Parse(IReadOnlyList<string> args)
    {
        var s = new DesktopSettings();
        var explicitKeys = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new SettingsException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": s.ShowHelp = true; break;
                case "--whole-frames": s.WholeFrames = true; break;
                case "--server": (s.ServerHost, s.ServerPort) = ParseServer(Value()); explicitKeys.Add("server"); break;
                case "--plain-tcp": s.PlainTcp = true; explicitKeys.Add("plainTcp"); break;
                case "--admin": s.AdminUrl = ParseAdmin(Value()); explicitKeys.Add("admin"); break;
                case "--settings": s.SettingsFile = Value(); break;
                case "--admin-api": s.AdminApiUrl = ParseAdmin(Value()); explicitKeys.Add("adminApi"); break;
                case "--notice": s.NoticeUrl = ParseAdmin(Value()); explicitKeys.Add("notice"); break;
                case "--verbose": s.HallLogLevel = Lumora.LocalHall.HallLogLevel.Verbose; explicitKeys.Add("logLevel"); break;
                case "--data": s.DataDirectory = Value(); explicitKeys.Add("data"); break;
                case "--hall-round": s.HallRoundSeconds = ParseCount(a, Value(), 10, 3600); break;
                case "--screenshot": s.ScreenshotPath = Value(); break;
                case "--frames": s.Frames = ParseCount(a, Value(), 1, 100_000); break;
                case "--test-scene": s.TestScene = Value(); break;
                case "--bench-render": s.BenchRenderFrames = ParseCount(a, Value(), 1, 1_000_000); break;
                case "--fps": s.FrameRateCap = ParseCount(a, Value(), MinFrameRate, MaxFrameRate); explicitKeys.Add("fps"); break;
                case "--bench-tour": s.BenchTourSeconds = ParseCount(a, Value(), 1, 86_400); break;
                case "--bench-passes": s.BenchPasses = ParseCount(a, Value(), 1, 1000); break;
                case "--bench-rounds": s.BenchRounds = ParseRounds(a, Value()); break;
                case "--fonts": s.FontDirectory = Value(); explicitKeys.Add("fonts"); break;
                case "--window": (s.WindowWidth, s.WindowHeight) = ParseSize(Value()); break;
                default: throw new SettingsException($"unknown option '{a}' (see --help)");
            }
        }
        if (s.SettingsFile is not null) s.ApplyFile(s.SettingsFile, explicitKeys);
        return s;
    }

    /// <summary>"HOST:PORT" or "[IPv6]:PORT".</summary>
    public static (string Host, int Port) ParseServer(string text)
    {
        string host, port;
        if (text.StartsWith('['))
        {
            // For "[::1]:7000" the closing bracket is at index 4, so the host becomes "::1"
            // without brackets and the port text starts at index 6.
            int close = text.IndexOf(']');
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != ':') throw new SettingsException($"server '{text}' is not HOST:PORT");
            host = text[1..close];
            port = text[(close + 2)..];
        }
        else
        {
            int colon = text.LastIndexOf(':');
            // Refuses a text with no colon, with nothing before it, or with more than one. An IPv6
            // address such as "::1:7000" therefore needs brackets, as its last group can't be told
            // from a port.
            if (colon <= 0 || text.IndexOf(':') != colon) throw new SettingsException($"server '{text}' is not HOST:PORT");
            host = text[..colon];
            port = text[(colon + 1)..];
        }
        // The empty case is reached through "[]:7000", which passes the bracket test above. The
        // slash test stops a path from slipping into the host, as in "host/path:7000".
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '/'))
            throw new SettingsException($"server '{text}' has no valid host name");
        // NumberStyles.None allows digits only, so "+80", " 80" and an empty port fail, as does a
        // number too large for an int.
        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p < 1 || p > 65535)
            throw new SettingsException($"server '{text}' needs a port from 1 to 65535");
        return (host, p);
    }

    /// <summary>
    /// Also checks the package, adminApi and notice addresses. A relative address, another scheme
    /// such as ftp, or an address without a host is refused.
    /// </summary>
    public static Uri ParseAdmin(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            throw new SettingsException($"admin address '{text}' is not an http or https URL");
        return uri;
    }

    /// <summary>
    /// Both limits are inclusive. Signs, spaces and separators are refused, and a number that
    /// overflows int gives the same message as one out of range.
    /// </summary>
    private static int ParseCount(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new SettingsException($"option {option} needs a whole number from {min} to {max}, not '{text}'");
        return n;
    }

    private static (string, int) ParseRounds(string option, string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0) throw new SettingsException($"option {option} needs ROOM:N, not '{text}'");
        return (text[..colon], ParseCount(option, text[(colon + 1)..], 1, 100_000));
    }

    private static (int, int) ParseSize(string text)
    {
        // Exactly two parts are required: "1280X720" gives 1280 and 720, while "1280x720x2" gives
        // three parts and "x720" an empty first one, and both are refused.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new SettingsException($"window size '{text}' is not WxH (64 to 16384 each)");
    }

    private void ApplyFile(string path, HashSet<string> explicitKeys)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            // A settings file is a few lines; anything big is not one.
            if (info.Exists && info.Length > 64 * 1024) throw new SettingsException($"settings file '{path}' is larger than 64 KiB");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"cannot read settings file '{path}': {e.Message}");
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SettingsException($"settings file '{path}' is not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"settings file '{path}' must hold a JSON object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (explicitKeys.Contains(prop.Name)) continue;
                string Str() => prop.Value.ValueKind == JsonValueKind.String ? prop.Value.GetString()! : throw new SettingsException($"\"{prop.Name}\" must be a string");
                try
                {
                    switch (prop.Name)
                    {
                        case "server": (ServerHost, ServerPort) = ParseServer(Str()); break;
                        case "admin": AdminUrl = ParseAdmin(Str()); break;
                        case "fonts": FontDirectory = Str(); break;
                        case "data": DataDirectory = Str(); break;
                        case "authority": AuthorityFile = Str(); break;
                        case "package": PackageUrl = ParseAdmin(Str()); break;
                        case "adminApi": AdminApiUrl = ParseAdmin(Str()); break;
                        case "notice": NoticeUrl = ParseAdmin(Str()); break;
                        case "verificationKey": VerificationKey = Str(); break;
                        case "logLevel":
                            HallLogLevel = Lumora.LocalHall.Program.TryLogLevel(Str(), out var level) ? level
                                : throw new SettingsException($"\"logLevel\" must be \"info\" or \"verbose\", not '{prop.Value.GetString()}'");
                            break;
                        case "plainTcp": PlainTcp = prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? prop.Value.GetBoolean() : throw new SettingsException("\"plainTcp\" must be true or false"); break;
                        case "fps":
                            if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out int fps) || fps < MinFrameRate || fps > MaxFrameRate)
                                throw new SettingsException($"\"fps\" must be a whole number from {MinFrameRate} to {MaxFrameRate}");
                            FrameRateCap = fps;
                            break;
                        default: throw new SettingsException($"unknown setting \"{prop.Name}\"");
                    }
                }
                catch (SettingsException e) { throw new SettingsException($"settings file '{path}': {e.Message}"); }
            }
        }
    }
}

/// <summary>A command-line or settings-file value the program cannot use; the message is one line for the user.</summary>
public sealed class SettingsException(string message) : Exception(message);
