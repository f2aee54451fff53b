using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

/// <summary>Hands out pooled contexts of whichever provider is configured, typed as the shared base.</summary>
internal interface IServerDbContextFactory
{
    ServerDbContext CreateDbContext();
}

internal sealed class ServerDbContextFactory<TContext>(IDbContextFactory<TContext> inner) : IServerDbContextFactory
    where TContext : ServerDbContext
{
    public ServerDbContext CreateDbContext() => inner.CreateDbContext();
}
