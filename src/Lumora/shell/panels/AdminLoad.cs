using System.Collections;

namespace Corvex;

/// <summary>
/// The waiting and failure handling the panels' load routines share: a request is polled once per frame until it
/// ends (its time limit ends it at the latest); a reply that failed or cannot be read is written to the error log
/// with the address asked for, and the panel leaves what it shows as it was.
/// </summary>
public static class AdminLoad
{
    /// <summary>What the reply readers give while a request runs.</summary>
    public const string NotLoaded = "not loaded";

    public const string ErrorPrefix = "admin web API: ";

    /// <summary>The reply text once the request is done (empty when no reply came), "not loaded" before.</summary>
    public static string ReplyText(HttpGet? get) => get is { IsDone: true } ? get.Text : NotLoaded;

    /// <summary>Yields once per frame until <paramref name="get"/> has ended.</summary>
    public static IEnumerator UntilDone(HttpGet get)
    {
        while (!get.IsDone) yield return null;
    }

    /// <summary>Writes the error line of a failed load.</summary>
    public static void LogFailure(string address, string reason) => Debug.LogError(ErrorPrefix + address + ": " + reason);

    /// <summary>Writes the error line of a request that cannot be sent because the runtime has no admin web API.</summary>
    public static void LogNoService() => LogFailure("(no address)", "no admin web API is set");
}

/// <summary>
/// What a panel does with the reply of one of its requests: how the text is read, and what it shows once it is.
/// The panel may also keep the text as it came (<see cref="Received"/>, before it is read) and put back what it
/// changed when it asked (<see cref="Failed"/>, after the error line).
/// </summary>
public sealed class AdminLoadSteps<T>
{
    /// <summary>Reads the reply text; an <see cref="AdminReplyException"/> fails the load.</summary>
    public required Func<string, T> Read { get; init; }

    /// <summary>What follows a reply that has been read.</summary>
    public required Action<T> Show { get; init; }

    /// <summary>Given the reply text (empty when no reply came) as soon as the request has ended.</summary>
    public Action<string>? Received { get; init; }

    /// <summary>Called after the error line of a failed or unreadable reply.</summary>
    public Action? Failed { get; init; }

    /// <summary>Whether the address asked for goes to the information log when the request has ended.</summary>
    public bool LogAddress { get; init; }
}

/// <summary>
/// One kind of request of a panel (its history list, its result list, its report totals) and the step routine that
/// answers it. At most one runs at a time: a newer request replaces one still running, so a late reply never
/// overwrites what was asked for last. The routine polls the request once per frame; a reply that failed or
/// cannot be read ends it with an error line and nothing else changes, so the panel's overlay stays as it was.
/// <code>StartCoroutine(_history.Load(api, address, new AdminLoadSteps&lt;HistoryReply&gt; { Read = ..., Show = ... }));</code>
/// </summary>
public sealed class AdminLoader
{
    private HttpGet? _pending;

    /// <summary>The request whose reply is awaited, if any.</summary>
    public HttpGet? Pending => _pending;

    /// <summary>The reply text once the pending request is done, "not loaded" before and when none is pending.</summary>
    public string ReplyText() => AdminLoad.ReplyText(_pending);

    /// <summary>
    /// Starts a GET of <paramref name="address"/> at once, in place of one still running, and returns the routine
    /// that waits for its reply and hands it to <paramref name="steps"/>; the panel runs it as its own step routine,
    /// so hiding or destroying the panel ends it.
    /// </summary>
    public IEnumerator Load<T>(AdminWebApi api, string address, AdminLoadSteps<T> steps)
    {
        _pending?.Dispose();
        var get = api.Get(address);
        _pending = get;
        return Answer(get, address, steps);
    }

    /// <summary>Ends the pending request, if any, so its reply is dropped; true when one was pending.</summary>
    public bool Cancel()
    {
        if (_pending is null) return false;
        _pending.Dispose();
        _pending = null;
        return true;
    }

    private IEnumerator Answer<T>(HttpGet get, string address, AdminLoadSteps<T> steps)
    {
        yield return AdminLoad.UntilDone(get);
        // Replaced by a newer request, or ended with the panel: this reply is not the one that stands.
        if (!ReferenceEquals(get, _pending)) yield break;
        _pending = null;
        using (get)
        {
            var text = AdminLoad.ReplyText(get);
            steps.Received?.Invoke(text);
            if (steps.LogAddress) Debug.Log(address);
            string? problem = get.Succeeded ? null : get.Error ?? "no reply";
            T reply = default!;
            if (problem is null)
            {
                try
                {
                    reply = steps.Read(text);
                }
                catch (AdminReplyException e)
                {
                    problem = e.Message;
                }
            }
            if (problem is not null)
            {
                AdminLoad.LogFailure(address, problem);
                steps.Failed?.Invoke();
                yield break;
            }
            steps.Show(reply);
        }
    }
}
