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
}
