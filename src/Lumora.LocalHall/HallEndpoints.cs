using Lumora.LocalHall.Web;
using Microsoft.AspNetCore.Routing;

namespace Lumora.LocalHall;

/// <summary>The web server's feature endpoints beyond the version file and the update package.</summary>
public static class HallEndpoints
{
    /// <summary>The endpoint mappers of the hall whose data folder is <paramref name="dataDirectory"/>.</summary>
    public static List<Action<IEndpointRouteBuilder>> For(string dataDirectory, Action<string> log) =>
    [
        app => app.MapAdminApiEndpoints(dataDirectory, log),
        app => app.MapNoticeEndpoints(NoticeFile.ForDataFolder(dataDirectory, log), log),
    ];
}
