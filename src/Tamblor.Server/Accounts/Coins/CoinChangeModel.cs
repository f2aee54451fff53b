/*
 * Maps CoinChange to the table coin_changes, whose table and column names the raw INSERT in
 * CoinChangeService.ApplyAsync repeats, so a rename here must be made there too.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Accounts.Entities;

namespace Tamblor.Server.Accounts.Coins;

internal static class CoinChangeModel
{
    public static void Configure(ModelBuilder modelBuilder) =>
        modelBuilder.Entity<CoinChange>(e =>
        {
            e.ToTable("coin_changes");
            // The pair is the key: a repeated id conflicts only within its own account, and two
            // accounts may use the same id.
            e.HasKey(c => new { c.AccountId, c.ChangeId });
            e.Property(c => c.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(c => c.ChangeId).HasColumnName("change_id").HasMaxLength(CoinChangeService.MaxChangeIdLength);
            e.Property(c => c.Amount).HasColumnName("amount");
            e.Property(c => c.Reason).HasColumnName("reason").HasMaxLength(CoinChangeService.MaxReasonLength);
            e.Property(c => c.AppliedAt).HasColumnName("applied_at");
            e.HasOne<Account>().WithMany().HasForeignKey(c => c.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
}
