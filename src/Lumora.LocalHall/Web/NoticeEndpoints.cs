// The notice file the lobby's ticker shows, served from the hall's data folder.
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Lumora.LocalHall.Web;

/// <summary>
/// The notice file, "notice.json" in the web server's folder of the hall's data folder: a JSON object with a
/// "message" (the ticker's text) and "active" (whether the ticker shows it). It is made with a friendly message
/// on first start and read again on every request, so an edit shows at the next lobby visit. The file is served
/// as it stands (clients check what they read); a file larger than <see cref="MaxServedBytes"/> is not served.
/// </summary>
public sealed class NoticeFile
{
    public const string FileName = "notice.json";
    public const string DefaultMessage = "Welcome to Lumora! Pick a game, place your chips and enjoy the spin. Good luck!";

    /// <summary>Far above any notice; a file this large is a mistake, not a message.</summary>
    public const long MaxServedBytes = 1024 * 1024;

    private NoticeFile(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>The notice file in <paramref name="webFolder"/>, made with the default message when it is missing.</summary>
    public static NoticeFile LoadOrCreate(string webFolder, Action<string> log)
    {
        Directory.CreateDirectory(webFolder);
        var notice = new NoticeFile(Path.Combine(webFolder, FileName));
        if (!File.Exists(notice.FilePath))
        {
            try
            {
                notice.Write(DefaultMessage, active: true);
                log("Notice file made at " + notice.FilePath + "; edit its \"message\" and \"active\" to change the lobby's ticker");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log("Notice file could not be made at " + notice.FilePath + ": " + e.Message);
            }
        }
        return notice;
    }

    /// <summary>The notice for the web server of the hall whose data folder is <paramref name="dataFolder"/>.</summary>
    public static NoticeFile ForDataFolder(string dataFolder, Action<string> log) =>
        LoadOrCreate(Path.Combine(dataFolder, HallWebServer.WebFolderName), log);

    /// <summary>Writes a notice (through a temporary file, so a reader never sees half of one).</summary>
    public void Write(string message, bool active)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("message", message);
            writer.WriteBoolean("active", active);
            writer.WriteEndObject();
        }
        WriteRaw(buffer.ToArray());
    }

    /// <summary>Writes the file's bytes as given (for an administrator's own text).</summary>
    public void WriteRaw(byte[] content)
    {
        var tmp = FilePath + ".tmp";
        File.WriteAllBytes(tmp, content);
        File.Move(tmp, FilePath, overwrite: true);
    }

    /// <summary>The file's bytes; null when it is missing, too large or unreadable (with the reason).</summary>
    public byte[]? Read(out string reason)
    {
        reason = "";
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
            {
                reason = "there is no notice file";
                return null;
            }
            if (info.Length > MaxServedBytes)
            {
                reason = "the notice file is larger than " + MaxServedBytes + " bytes";
                return null;
            }
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[Math.Min(stream.Length, MaxServedBytes + 1)];
            int read = 0, n;
            while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
            if (read > MaxServedBytes)
            {
                reason = "the notice file is larger than " + MaxServedBytes + " bytes";
                return null;
            }
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the notice file could not be read: " + e.Message;
            return null;
        }
    }
}

/// <summary>The notice file's endpoint. Any query (clients add a random one against caches) is ignored.</summary>
public static class NoticeEndpoints
{
    public const string NoticePath = "/admin/api/notice.json";

    public static IEndpointRouteBuilder MapNoticeEndpoints(this IEndpointRouteBuilder app, NoticeFile notice, Action<string> log)
    {
        app.MapGet(NoticePath, (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            var bytes = notice.Read(out var reason);
            if (bytes is null)
            {
                log("Notice not served: " + reason);
                return Results.NotFound();
            }
            return Results.Bytes(bytes, "application/json");
        });
        return app;
    }
}
