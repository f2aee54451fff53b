/*
 * Maps RewardedView to the table rewarded_views. AdService also writes this table with raw SQL, so
 * the table and column names here must match those statements.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Accounts.Entities;
using Tamblor.Server.Ads.Entities;

namespace Tamblor.Server.Ads;

internal static class AdModel
{
    public static void Configure(ModelBuilder modelBuilder) =>
        modelBuilder.Entity<RewardedView>(e =>
        {
            e.ToTable("rewarded_views");
            e.HasKey(v => v.Id);
            // A view token is 16 random bytes in unpadded Base64Url, which is 22 characters.
            e.Property(v => v.Id).HasColumnName("id").HasMaxLength(22);
            e.Property(v => v.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(v => v.UnitId).HasColumnName("unit_id").HasMaxLength(38);
            e.Property(v => v.Coins).HasColumnName("coins");
            e.Property(v => v.ServedAt).HasColumnName("served_at");
            e.Property(v => v.ExpiresAt).HasColumnName("expires_at");
            e.Property(v => v.RedeemedAt).HasColumnName("redeemed_at");
            // Fits the hourly limit query, which counts one account's rows by served_at.
            e.HasIndex(v => new { v.AccountId, v.ServedAt }).HasDatabaseName("ix_rewarded_views_account_id_served_at");
            e.HasOne<Account>().WithMany().HasForeignKey(v => v.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
}
