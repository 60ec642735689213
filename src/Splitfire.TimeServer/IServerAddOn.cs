using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Splitfire.TimeServer;

/// <summary>Something the standalone program adds to the server: services before it is built, endpoints and hooks after.</summary>
internal interface IServerAddOn
{
    void AddServices(IServiceCollection services, string version);

    void Map(WebApplication app);
}
