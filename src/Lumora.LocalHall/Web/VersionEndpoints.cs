// The admin web API's version file.
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Lumora.LocalHall.Web;

/// <summary>
/// "/admin/api/getVersion.php": a JSON object of three texts. "M" is the current app version (the hall's
/// setting); "P" names the platform and "D" the package's download path, which clients read and ignore.
/// Served over HTTPS only.
/// </summary>
public static class VersionEndpoints
{
    public const string VersionPath = "/admin/api/getVersion.php";
    public const string Platform = "desktop";

    public static IEndpointRouteBuilder MapVersionEndpoints(this IEndpointRouteBuilder app, HallWebSettings settings, string packagePath)
    {
        // The version decides whether a client fetches a package, so it only comes from a server that proves who it is.
        app.MapGet(VersionPath, () => Results.Text(VersionJson(settings.Version, packagePath), "application/json")).HttpsOnly();
        return app;
    }

    /// <summary>The version file's body for <paramref name="version"/>.</summary>
    public static string VersionJson(string version, string packagePath)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("P", Platform);
            writer.WriteString("D", packagePath);
            writer.WriteString("M", version);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
