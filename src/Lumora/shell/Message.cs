using System.Text.Json;

namespace Corvex;

/// <summary>
/// The notice file's record: the ticker's text and whether it is shown. Read from a JSON object by field name
/// ("message", "active"); a field that is absent keeps its default, a field of another type makes the file
/// unreadable.
/// </summary>
public sealed class Message
{
    public const string MessageKey = "message";
    public const string ActiveKey = "active";

    /// <summary>Deepest nesting a notice file may have; it is a flat object.</summary>
    public const int MaxDepth = 8;

    public string message = "";
    public bool active;

    /// <summary>Reads a notice; null with <paramref name="error"/> set when the text is not a notice object.</summary>
    public static Message? FromJson(string json, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the notice is not a JSON object";
                return null;
            }
            var read = new Message();
            if (root.TryGetProperty(MessageKey, out var m))
            {
                if (m.ValueKind != JsonValueKind.String)
                {
                    error = "\"" + MessageKey + "\" is not a text";
                    return null;
                }
                read.message = m.GetString() ?? "";
            }
            if (root.TryGetProperty(ActiveKey, out var a))
            {
                if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    error = "\"" + ActiveKey + "\" is not true or false";
                    return null;
                }
                read.active = a.GetBoolean();
            }
            return read;
        }
        catch (JsonException e)
        {
            error = "the notice is not JSON: " + e.Message;
            return null;
        }
    }
}
