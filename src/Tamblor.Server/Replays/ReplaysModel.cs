/*
 * Maps replays and their participants to two tables, with the key, lengths and indexes that
 * ReplayService's writes and queries depend on. A participant row hangs on both a replay and an
 * account and disappears with either.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Accounts.Entities;
using Tamblor.Server.Replays.Entities;

namespace Tamblor.Server.Replays;

internal static class ReplaysModel
{
    public static void Configure(ModelBuilder modelBuilder)
    {
        modelBuilder.Entity<Replay>(e =>
        {
            e.ToTable("replays");
            e.HasKey(r => r.Id);
            e.Property(r => r.Id).HasColumnName("id").HasMaxLength(32);
            e.Property(r => r.FinishedAt).HasColumnName("finished_at");
            e.Property(r => r.Variant).HasColumnName("variant").HasMaxLength(20);
            e.Property(r => r.SeatCount).HasColumnName("seat_count");
            e.Property(r => r.Log).HasColumnName("log");
            // Supports finding replays by age regardless of player, as deleting the expired ones
            // requires.
            e.HasIndex(r => r.FinishedAt).HasDatabaseName("ix_replays_finished_at");
        });

        modelBuilder.Entity<ReplayParticipant>(e =>
        {
            e.ToTable("replay_participants");
            // Allows one row per account in a replay; a match listing the same account twice could
            // not be saved.
            e.HasKey(p => new { p.ReplayId, p.AccountId });
            e.Property(p => p.ReplayId).HasColumnName("replay_id").HasMaxLength(32);
            e.Property(p => p.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(p => p.Seat).HasColumnName("seat");
            e.Property(p => p.Name).HasColumnName("name").HasMaxLength(64);
            e.Property(p => p.Place).HasColumnName("place");
            // Copied from the replay, so a player's newest replays come from the index alone.
            e.Property(p => p.FinishedAt).HasColumnName("finished_at");
            // The column order matters: ListAsync filters by account and then sorts by finish
            // time, so the account has to lead.
            e.HasIndex(p => new { p.AccountId, p.FinishedAt }).HasDatabaseName("ix_replay_participants_account_id_finished_at");
            e.HasOne<Replay>().WithMany().HasForeignKey(p => p.ReplayId).OnDelete(DeleteBehavior.Cascade);
            // Deleting an account removes only its participant rows; the replay and its log stay
            // for the others.
            e.HasOne<Account>().WithMany().HasForeignKey(p => p.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
    }
}
