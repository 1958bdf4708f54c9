using System.Globalization;
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The lobby's notice ticker: each time it is shown its text scrolls in from beyond the right edge across the
/// strip and out on the left, 35 s a pass, over and over; and the notice file is fetched again (with a random
/// query value so no cache answers), its "message" becoming the text and its "active" the text's visibility.
/// The fetch has a time and a size limit; a notice that is missing, too large or not a notice leaves the text
/// as it was and writes a log line.
/// </summary>
public class BulletinBoard : Component
{
    public const float PassSeconds = 35f;
    public const string LogErrorPrefix = "ERROR: ";
    public const string QueryPrefix = "?p=";
    public const int QueryMin = 1000000;
    public const int QueryMax = 8000000;

    /// <summary>A notice is a sentence or two; anything far larger is not one.</summary>
    public const long MaxNoticeBytes = 64 * 1024;

    /// <summary>How long a fetch may take before it counts as failed, unless the scene sets another limit.</summary>
    public static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(10);

    public Text? text;
    /// <summary>Scene data: the notice file's address.</summary>
    public string url = "";
    public bool active;
    /// <summary>Scene data: the client the notice is fetched with.</summary>
    public HttpService? http;
    /// <summary>Scene data: the fetch's time limit.</summary>
    public TimeSpan fetchTimeout = DefaultFetchTimeout;

    private HttpGet? _fetch;

    /// <summary>The running fetch, if any.</summary>
    public HttpGet? Fetch => _fetch;

    protected override void OnEnable()
    {
        StartScroll();
        StartFetch();
    }

    protected override void OnDisable()
    {
        if (text != null) text.Owner.KillTweens();
        _fetch?.Dispose();
        _fetch = null;
    }

    protected override void OnDestroy()
    {
        _fetch?.Dispose();
        _fetch = null;
    }

    protected override void Update()
    {
        var fetch = _fetch;
        if (fetch is not { IsDone: true }) return;
        _fetch = null;
        using (fetch) Finish(fetch);
    }

    /// <summary>The address of one fetch: the notice's address and a fresh random query value.</summary>
    public string FetchAddress()
    {
        var random = Runtime.Services.Random;
        int a = random.Range(QueryMin, QueryMax);
        int b = random.Range(QueryMin, QueryMax);
        return url + QueryPrefix + a.ToString(CultureInfo.InvariantCulture) + b.ToString(CultureInfo.InvariantCulture);
    }

    private void StartFetch()
    {
        _fetch?.Dispose();
        _fetch = null;
        if (http == null || string.IsNullOrEmpty(url))
        {
            Debug.Log(LogErrorPrefix + "no notice address is set");
            return;
        }
        _fetch = http.Get(FetchAddress(), MaxNoticeBytes, fetchTimeout);
    }

    private void Finish(HttpGet fetch)
    {
        if (!fetch.Succeeded)
        {
            Debug.Log(LogErrorPrefix + fetch.Error);
            return;
        }
        var notice = Message.FromJson(fetch.Text, out var error);
        if (notice == null)
        {
            Debug.Log(LogErrorPrefix + error);
            return;
        }
        active = notice.active;
        if (text == null) return;
        text.Value = notice.message;
        text.Alpha = active ? 1f : 0f;
        // The pass is measured on the text it carries, so a new text starts again from beyond the right edge.
        StartScroll();
    }

    private void StartScroll()
    {
        if (text == null) return;
        var o = text.Owner;
        o.KillTweens();
        var t = o.Transform;
        float width = text.PreferredWidth;
        t.SizeDelta = new Vector2(width, t.SizeDelta.Y);
        float screen = StripWidth();
        float from = screen / 2f + width / 2f;
        float to = -screen / 2f - width;
        t.LocalPosition = new Vector2(from, t.LocalPosition.Y);
        o.TweenValue(from, to, PassSeconds, x => t.LocalPosition = new Vector2(x, t.LocalPosition.Y))
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>The ticker strip spans the screen; its width is the screen's in canvas pixels.</summary>
    private float StripWidth()
    {
        var parent = text?.Owner.Parent;
        float w = parent?.Transform.Size.X ?? 0;
        return w > 0 ? w : EngineRuntime.CanvasWidth;
    }
}
