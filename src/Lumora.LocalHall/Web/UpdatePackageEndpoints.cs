// Serves the published update package and its signed statement, over HTTPS only.
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Lumora.LocalHall.Web;

/// <summary>
/// "/update/" + the package name and "/update/" + the package name + ".sig". Only these two fixed routes
/// exist, so no part of a request ever becomes a file path. 404 until a package is published, and 404 over
/// plain HTTP.
/// </summary>
public static class UpdatePackageEndpoints
{
    public const string Prefix = "/update/";
    public const string PackageContentType = "application/vnd.android.package-archive";

    public static string PackagePath(UpdatePackageStore store) => Prefix + Uri.EscapeDataString(store.PackageFileName);

    public static string SignaturePath(UpdatePackageStore store) => Prefix + Uri.EscapeDataString(store.SignatureFileName);

    public static IEndpointRouteBuilder MapUpdatePackageEndpoints(this IEndpointRouteBuilder app, UpdatePackageStore store)
    {
        app.MapGet(PackagePath(store), () => Serve(store.PackagePath, PackageContentType)).HttpsOnly();
        app.MapGet(SignaturePath(store), () => Serve(store.SignaturePath, "text/plain; charset=utf-8")).HttpsOnly();
        return app;
    }

    private static IResult Serve(string path, string contentType)
    {
        // Read whole so the length sent is the length of one consistent file, even while a publish replaces it.
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return Results.NotFound(); }
        return Results.Bytes(bytes, contentType);
    }
}
