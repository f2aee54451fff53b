/*
 * Maps the statistics entities to their tables: running totals per account, a tally per account,
 * variant and seat count, and a list of single results. StatisticsService reads and updates all
 * three through the context this configures. Each table hangs off an account by a cascading
 * foreign key, so deleting the account row deletes its statistics too. A change to a name, length,
 * key or index here also needs a migration, or the database and the model drift apart.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Accounts.Entities;
using Tamblor.Server.Statistics.Entities;

namespace Tamblor.Server.Statistics;

internal static class StatisticsModel
{
    public static void Configure(ModelBuilder modelBuilder)
    {
        modelBuilder.Entity<PlayerTotals>(e =>
        {
            e.ToTable("player_totals");
            // The account id is itself the key, so an account has at most one totals row.
            e.HasKey(t => t.AccountId);
            e.Property(t => t.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(t => t.Games).HasColumnName("games");
            e.Property(t => t.Wins).HasColumnName("wins");
            e.Property(t => t.CurrentWinningRun).HasColumnName("current_winning_run");
            e.Property(t => t.LongestWinningRun).HasColumnName("longest_winning_run");
            e.HasOne<Account>().WithMany().HasForeignKey(t => t.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<PlayerTable>(e =>
        {
            e.ToTable("player_tables");
            // One row per combination: an account with games at 2 and at 4 seats of the same
            // variant has two rows. AddAsync looks rows up by the same three values.
            e.HasKey(t => new { t.AccountId, t.Variant, t.Seats });
            e.Property(t => t.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(t => t.Variant).HasColumnName("variant").HasMaxLength(20);
            e.Property(t => t.Seats).HasColumnName("seats");
            e.Property(t => t.Games).HasColumnName("games");
            e.Property(t => t.Wins).HasColumnName("wins");
            e.HasOne<Account>().WithMany().HasForeignKey(t => t.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<PlayerResult>(e =>
        {
            e.ToTable("player_results");
            e.HasKey(r => r.Id);
            // The database assigns the id on insert. Reading and trimming take a higher id to mean
            // a newer result.
            e.Property(r => r.Id).HasColumnName("id").ValueGeneratedOnAdd();
            e.Property(r => r.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(r => r.FinishedAt).HasColumnName("finished_at");
            e.Property(r => r.Variant).HasColumnName("variant").HasMaxLength(20);
            e.Property(r => r.Seats).HasColumnName("seats");
            e.Property(r => r.Place).HasColumnName("place");
            // Serves the two queries that filter on one account and order by id: reading the
            // latest results and deleting the older ones.
            e.HasIndex(r => new { r.AccountId, r.Id }).HasDatabaseName("ix_player_results_account_id_id");
            e.HasOne<Account>().WithMany().HasForeignKey(r => r.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
    }
}
