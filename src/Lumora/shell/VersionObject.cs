using System.Text.Json;

namespace Corvex;

/// <summary>
/// The version reply of the admin web API: a JSON object whose text keys "P", "D" and "M" are read by name.
/// Only <see cref="M"/>, the app version the server calls current, is used.
/// </summary>
public sealed class VersionObject
{
    public string P { get; set; } = "";
    public string D { get; set; } = "";
    public string M { get; set; } = "";

    /// <summary>
    /// Reads the reply. A key that is missing or holds no text leaves its property empty (so a reply without
    /// "M" never matches the app's version); text that is not a JSON object at all gives null.
    /// </summary>
    public static VersionObject? FromJson(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return new VersionObject { P = TextOf(root, "P"), D = TextOf(root, "D"), M = TextOf(root, "M") };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string TextOf(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
