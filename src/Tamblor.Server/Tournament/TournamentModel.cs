/*
 * Maps the four tournament entities to tables, columns, keys and indexes for Entity Framework.
 * Configure has to be called while the context's model is being built. Column names matter beyond
 * this mapping, because TournamentService and TournamentProgress also name tables and columns in
 * raw SQL, which must change together with them. Deleting a tournament removes its entries, and
 * deleting an account removes its entries and payout time.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Accounts.Entities;
using Tamblor.Server.Tournament.Entities;

namespace Tamblor.Server.Tournament;

internal static class TournamentModel
{
    public static void Configure(ModelBuilder modelBuilder)
    {
        modelBuilder.Entity<TournamentRecord>(e =>
        {
            e.ToTable("tournaments");
            e.HasKey(t => t.Id);
            e.Property(t => t.Id).HasColumnName("id");
            // Shares its limit with the create command's check, so a name accepted there fits the
            // column.
            e.Property(t => t.Name).HasColumnName("name").HasMaxLength(TournamentRules.MaxNameLength);
            e.Property(t => t.StartsAt).HasColumnName("starts_at");
            e.Property(t => t.EndsAt).HasColumnName("ends_at");
            // Null until the standings are written. Closing sets it with a conditional update,
            // which makes it the mark that a tournament has been claimed.
            e.Property(t => t.ClosedAt).HasColumnName("closed_at");
            // Serves the search for ended tournaments, which runs at each closing check and before
            // leaderboard and reward replies.
            e.HasIndex(t => t.EndsAt).HasDatabaseName("ix_tournaments_ends_at");
        });

        modelBuilder.Entity<TournamentEntry>(e =>
        {
            e.ToTable("tournament_entries");
            e.HasKey(t => t.Id);
            e.Property(t => t.Id).HasColumnName("id");
            e.Property(t => t.TournamentId).HasColumnName("tournament_id");
            e.Property(t => t.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(t => t.Name).HasColumnName("name").HasMaxLength(TournamentRules.MaxEntryNameLength);
            e.Property(t => t.Picture).HasColumnName("picture").HasMaxLength(TournamentRules.MaxPictureLength);
            e.Property(t => t.EnteredAt).HasColumnName("entered_at");
            // The base columns hold the statistics at entry and stay as they are; the last columns
            // start equal to them and are overwritten by TournamentProgress while the tournament
            // runs.
            e.Property(t => t.BaseEarnings).HasColumnName("base_earnings");
            e.Property(t => t.BaseGames).HasColumnName("base_games");
            e.Property(t => t.LastEarnings).HasColumnName("last_earnings");
            e.Property(t => t.LastGames).HasColumnName("last_games");
            e.Property(t => t.FinalScore).HasColumnName("final_score");
            e.Property(t => t.FinalGames).HasColumnName("final_games");
            // Filled together with the final score and games at closing. The reward check treats a
            // null rank as not finished yet.
            e.Property(t => t.FinalRank).HasColumnName("final_rank");
            e.Property(t => t.RewardAnsweredAt).HasColumnName("reward_answered_at");
            // Allows one entry per account and tournament. The upsert in TournamentService names
            // exactly these two columns in its ON CONFLICT clause and would fail without a unique
            // index on them.
            e.HasIndex(t => new { t.TournamentId, t.AccountId }).IsUnique().HasDatabaseName("ux_tournament_entries_tournament_account");
            // Progress updates and reward checks look entries up by account, which the unique
            // index above serves poorly because it starts with the tournament.
            e.HasIndex(t => t.AccountId).HasDatabaseName("ix_tournament_entries_account_id");
            e.HasOne<TournamentRecord>().WithMany().HasForeignKey(t => t.TournamentId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<Account>().WithMany().HasForeignKey(t => t.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<PayoutTime>(e =>
        {
            e.ToTable("payout_times");
            // The account id is the key itself, so an account has at most one stored time.
            e.HasKey(t => t.AccountId);
            e.Property(t => t.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(t => t.TimeText).HasColumnName("time_text").HasMaxLength(TournamentRules.MaxTimeTextLength);
            e.Property(t => t.UpdatedAt).HasColumnName("updated_at");
            e.HasOne<Account>().WithMany().HasForeignKey(t => t.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<PayoutOrder>(e =>
        {
            e.ToTable("payout_orders");
            e.HasKey(o => o.Id);
            e.Property(o => o.Id).HasColumnName("id");
            e.Property(o => o.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(o => o.Amount).HasColumnName("amount");
            e.Property(o => o.Phone).HasColumnName("phone").HasMaxLength(TournamentRules.MaxPhoneLength);
            e.Property(o => o.CreatedAt).HasColumnName("created_at");
            e.Property(o => o.Status).HasColumnName("status").HasMaxLength(20);
            e.HasIndex(o => o.AccountId).HasDatabaseName("ix_payout_orders_account_id");
            // Orders are what an operator pays from: they outlive a deleted account.
        });
    }
}
