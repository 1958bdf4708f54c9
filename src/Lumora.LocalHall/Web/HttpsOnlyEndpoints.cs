// Routes the hall serves over TLS only.
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Lumora.LocalHall.Web;

/// <summary>
/// Marks endpoints that are served over HTTPS only, and the middleware that answers 404 to such an endpoint
/// asked for over plain HTTP (as if it were not there, so the plain listener tells nothing of it).
/// <code>
/// app.UseRouting();
/// app.UseHttpsOnlyEndpoints();
/// app.MapGet("/admin/api/getVersion.php", ...).HttpsOnly();
/// </code>
/// </summary>
public static class HttpsOnlyEndpoints
{
    private sealed class Marker;

    private static readonly Marker s_marker = new();

    /// <summary>Serves the endpoint over HTTPS only.</summary>
    public static TBuilder HttpsOnly<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(s_marker);

    /// <summary>Refuses marked endpoints on plain HTTP; goes after <c>UseRouting</c>, which picks the endpoint.</summary>
    public static IApplicationBuilder UseHttpsOnlyEndpoints(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        if (!context.Request.IsHttps && context.GetEndpoint()?.Metadata.GetMetadata<Marker>() is not null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await next(context).ConfigureAwait(false);
    });
}
