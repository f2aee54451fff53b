/*
 * Gives SQLite its own context type for options and migrations.
 */
using Microsoft.EntityFrameworkCore;

namespace Tamblor.Server.Storage;

internal sealed class SqliteServerDbContext(DbContextOptions<SqliteServerDbContext> options) : ServerDbContext(options);
