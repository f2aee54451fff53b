/*
 * Gives PostgreSQL its own context type, with options typed to match.
 */
using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

internal sealed class PostgresServerDbContext(DbContextOptions<PostgresServerDbContext> options) : ServerDbContext(options);
