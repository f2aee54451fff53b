/*
 * Maps the server's entities to tables, columns, keys and indexes, and looks after the prepared
 * commands tied to one context. EF Core calls ConfigureConventions and OnModelCreating when it
 * builds the model for a provider's subclass, then reuses that model for later contexts of the
 * same type. At run time callers reach rows through the DbSet properties, or run SQL through
 * Commands, which is created on first use. Both ways of disposing drop those commands before the
 * base class gets the context, because a pooled context may be rented again straight afterwards.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage.ValueConversion;
using Tamblor.Server.Accounts.Coins;
using Tamblor.Server.Accounts.Entities;
using Tamblor.Server.Ads;
using Tamblor.Server.Ads.Entities;
using Tamblor.Server.Links.Entities;
using Tamblor.Server.Social.Entities;
using Tamblor.Server.Replays;
using Tamblor.Server.Replays.Entities;
using Tamblor.Server.Statistics;
using Tamblor.Server.Statistics.Entities;
using Tamblor.Server.Store.Entities;
using Tamblor.Server.Wheel.Entities;
using Tamblor.Server.Tournament;

namespace Tamblor.Server.Storage;

/// <summary>
/// The server's one database. Each provider has its own subclass so that each carries its own migrations;
/// the model is the same. Names are snake_case so that hand-written SQL reads the same on both providers.
/// </summary>
internal abstract class ServerDbContext(DbContextOptions options) : DbContext(options)
{
    /// <summary>
    /// Null until Commands is first read, and null again after disposal. The lazy creation takes no
    /// lock, so one caller at a time may use a context, as EF Core requires of DbContext anyway.
    /// </summary>
    private PreparedCommands? commands;

    /// <summary>Prepared statements of the writer holding this context; released when the context goes back to its pool.</summary>
    public PreparedCommands Commands => commands ??= new PreparedCommands(this);

    /// <summary>
    /// Set&lt;T&gt;() returns the set that the context caches, so reading these properties
    /// repeatedly is cheap. EF Core also finds entity types through these properties, so an entity
    /// listed here is in the model even when OnModelCreating has no block for it.
    /// </summary>
    public DbSet<Account> Accounts => Set<Account>();
    public DbSet<UserDataEntry> UserData => Set<UserDataEntry>();
    public DbSet<SessionTicket> SessionTickets => Set<SessionTicket>();
    public DbSet<Friendship> Friendships => Set<Friendship>();
    public DbSet<SocialFriend> SocialFriends => Set<SocialFriend>();
    public DbSet<Block> Blocks => Set<Block>();
    public DbSet<RecoveryToken> RecoveryTokens => Set<RecoveryToken>();
    public DbSet<SocialUser> SocialUsers => Set<SocialUser>();
    public DbSet<SocialAccessToken> SocialAccessTokens => Set<SocialAccessToken>();
    public DbSet<SocialFriendship> SocialFriendships => Set<SocialFriendship>();
    public DbSet<ShortLink> ShortLinks => Set<ShortLink>();
    public DbSet<Referral> Referrals => Set<Referral>();
    public DbSet<Purchase> Purchases => Set<Purchase>();
    public DbSet<CoinChange> CoinChanges => Set<CoinChange>();
    public DbSet<RewardedView> RewardedViews => Set<RewardedView>();
    public DbSet<WheelState> WheelStates => Set<WheelState>();
    public DbSet<PlayerTotals> PlayerTotals => Set<PlayerTotals>();
    public DbSet<PlayerTable> PlayerTables => Set<PlayerTable>();
    public DbSet<PlayerResult> PlayerResults => Set<PlayerResult>();
    public DbSet<Replay> Replays => Set<Replay>();
    public DbSet<ReplayParticipant> ReplayParticipants => Set<ReplayParticipant>();

    /// <summary>
    /// On a context from the pooled factory, base.Dispose hands the instance back for reuse and
    /// does not destroy it, so state added by this class has to be cleared here.
    /// </summary>
    public override void Dispose()
    {
        // Must come before the base call: once the context is back in the pool, another caller
        // could rent it and still find the previous holder's commands.
        ReleaseCommands();
        base.Dispose();
    }

    /// <summary>
    /// Repeats the steps of Dispose, since callers using "await using" come through here instead.
    /// Clean-up added to one of the two methods is needed in the other as well.
    /// </summary>
    public override ValueTask DisposeAsync()
    {
        ReleaseCommands();
        return base.DisposeAsync();
    }

    protected override void ConfigureConventions(ModelConfigurationBuilder configurationBuilder)
    {
        // SQLite hands DateTime back without a kind; every stored time is UTC.
        configurationBuilder.Properties<DateTime>().HaveConversion<UtcDateTimeConverter>();
        // Null never reaches the converter, because EF Core passes nulls through unconverted; an
        // unset time therefore stays null.
        configurationBuilder.Properties<DateTime?>().HaveConversion<UtcDateTimeConverter>();
    }

    /// <summary>
    /// The result is cached per context type, so nothing here may depend on one context instance. A
    /// changed name, length, key or index alters the schema and needs a new migration for both
    /// providers. PostgreSQL enforces the maximum lengths of text columns, while SQLite does not,
    /// so an overlong string can pass on one and fail on the other.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        modelBuilder.Entity<Account>(e =>
        {
            e.ToTable("accounts");
            e.HasKey(a => a.Id);
            // The account reference columns below repeat this length of 16; change them together,
            // or a longer id would fit here and not there.
            e.Property(a => a.Id).HasColumnName("id").HasMaxLength(16);
            e.Property(a => a.CustomId).HasColumnName("custom_id").HasMaxLength(100);
            e.Property(a => a.Email).HasColumnName("email").HasMaxLength(254);
            e.Property(a => a.NormalizedEmail).HasColumnName("normalized_email").HasMaxLength(254);
            e.Property(a => a.Username).HasColumnName("username").HasMaxLength(20);
            e.Property(a => a.NormalizedUsername).HasColumnName("normalized_username").HasMaxLength(20);
            e.Property(a => a.PasswordHash).HasColumnName("password_hash").HasMaxLength(200);
            e.Property(a => a.DisplayName).HasColumnName("display_name").HasMaxLength(25);
            e.Property(a => a.SocialId).HasColumnName("social_id").HasMaxLength(64);
            e.Property(a => a.CreatedAt).HasColumnName("created_at");
            e.Property(a => a.LastLoginAt).HasColumnName("last_login_at");
            e.HasIndex(a => a.CustomId).IsUnique().HasDatabaseName("ux_accounts_custom_id");
            // Uniqueness rests on the normalized column, so two spellings that normalize to the
            // same text collide, while email keeps the spelling it was given. Usernames work the
            // same way. Both databases treat nulls as distinct, so a nullable column under a
            // unique index may be empty in many rows.
            e.HasIndex(a => a.NormalizedEmail).IsUnique().HasDatabaseName("ux_accounts_normalized_email");
            e.HasIndex(a => a.NormalizedUsername).IsUnique().HasDatabaseName("ux_accounts_normalized_username");
            e.HasIndex(a => a.SocialId).IsUnique().HasDatabaseName("ux_accounts_social_id");
        });

        modelBuilder.Entity<UserDataEntry>(e =>
        {
            e.ToTable("user_data");
            // One row per account and key: a second insert of the same pair fails, so a changed
            // value has to update the existing row. With account_id first, the key also serves
            // reads of a whole account's data.
            e.HasKey(d => new { d.AccountId, d.Key });
            e.Property(d => d.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(d => d.Key).HasColumnName("key").HasMaxLength(64);
            e.Property(d => d.Value).HasColumnName("value");
            e.Property(d => d.UpdatedAt).HasColumnName("updated_at");
            // The relation is declared without navigation properties, so the entity carries just
            // the id. The cascade is part of the database's foreign key, so deleting an account
            // with hand-written SQL removes these rows too.
            e.HasOne<Account>().WithMany().HasForeignKey(d => d.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<SessionTicket>(e =>
        {
            e.ToTable("session_tickets");
            // Rows are found by the ticket's hash, so a caller must hash a ticket the same way as
            // when it was stored before looking it up.
            e.HasKey(t => t.TicketHash);
            e.Property(t => t.TicketHash).HasColumnName("ticket_hash").HasMaxLength(32);
            e.Property(t => t.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(t => t.CreatedAt).HasColumnName("created_at");
            e.Property(t => t.ExpiresAt).HasColumnName("expires_at");
            e.HasIndex(t => t.AccountId).HasDatabaseName("ix_session_tickets_account_id");
            // Lets rows past a given expiry time be found without scanning the table.
            e.HasIndex(t => t.ExpiresAt).HasDatabaseName("ix_session_tickets_expires_at");
            e.HasOne<Account>().WithMany().HasForeignKey(t => t.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<Friendship>(e =>
        {
            e.ToTable("friendships");
            // The pair has a direction: (A, B) and (B, A) are two different rows, and the key does
            // not make one imply the other.
            e.HasKey(f => new { f.AccountId, f.FriendId });
            e.Property(f => f.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(f => f.FriendId).HasColumnName("friend_id").HasMaxLength(16);
            e.Property(f => f.CreatedAt).HasColumnName("created_at");
            // The primary key starts with account_id and cannot help a search by friend_id alone;
            // this index serves that direction, including the cascade when the friend's account is
            // deleted.
            e.HasIndex(f => f.FriendId).HasDatabaseName("ix_friendships_friend_id");
            e.HasOne<Account>().WithMany().HasForeignKey(f => f.AccountId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<Account>().WithMany().HasForeignKey(f => f.FriendId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<Block>(e =>
        {
            e.ToTable("blocks");
            // Directed like a friendship: A blocking B is a separate row from B blocking A.
            e.HasKey(b => new { b.AccountId, b.BlockedId });
            e.Property(b => b.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(b => b.BlockedId).HasColumnName("blocked_id").HasMaxLength(16);
            e.Property(b => b.CreatedAt).HasColumnName("created_at");
            e.HasIndex(b => b.BlockedId).HasDatabaseName("ix_blocks_blocked_id");
            e.HasOne<Account>().WithMany().HasForeignKey(b => b.AccountId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<Account>().WithMany().HasForeignKey(b => b.BlockedId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<SocialFriend>(e =>
        {
            e.ToTable("social_friends");
            // Just account_id is a foreign key here. A social_id may be stored although no account
            // or social user has it.
            e.HasKey(f => new { f.AccountId, f.SocialId });
            e.Property(f => f.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(f => f.SocialId).HasColumnName("social_id").HasMaxLength(64);
            e.Property(f => f.SocialName).HasColumnName("social_name").HasMaxLength(100);
            e.HasOne<Account>().WithMany().HasForeignKey(f => f.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<RecoveryToken>(e =>
        {
            e.ToTable("recovery_tokens");
            e.HasKey(t => t.TokenHash);
            e.Property(t => t.TokenHash).HasColumnName("token_hash").HasMaxLength(32);
            e.Property(t => t.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(t => t.CreatedAt).HasColumnName("created_at");
            e.Property(t => t.ExpiresAt).HasColumnName("expires_at");
            // Kept apart from the expiry, so a row can record its use and remain in the table.
            e.Property(t => t.UsedAt).HasColumnName("used_at");
            e.HasIndex(t => t.AccountId).HasDatabaseName("ix_recovery_tokens_account_id");
            e.HasIndex(t => t.ExpiresAt).HasDatabaseName("ix_recovery_tokens_expires_at");
            e.HasOne<Account>().WithMany().HasForeignKey(t => t.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        // Stands apart from accounts: no foreign key joins the two tables, so deleting an account
        // leaves its social user in place, and the reverse.
        modelBuilder.Entity<SocialUser>(e =>
        {
            e.ToTable("social_users");
            e.HasKey(u => u.Id);
            e.Property(u => u.Id).HasColumnName("id").HasMaxLength(20);
            e.Property(u => u.Name).HasColumnName("name").HasMaxLength(50);
            e.Property(u => u.Email).HasColumnName("email").HasMaxLength(254);
            e.Property(u => u.NormalizedEmail).HasColumnName("normalized_email").HasMaxLength(254);
            e.Property(u => u.PasswordHash).HasColumnName("password_hash").HasMaxLength(200);
            e.Property(u => u.AppAuthorized).HasColumnName("app_authorized");
            e.Property(u => u.CreatedAt).HasColumnName("created_at");
            e.HasIndex(u => u.NormalizedEmail).IsUnique().HasDatabaseName("ux_social_users_normalized_email");
        });

        modelBuilder.Entity<SocialAccessToken>(e =>
        {
            e.ToTable("social_access_tokens");
            e.HasKey(t => t.TokenHash);
            e.Property(t => t.TokenHash).HasColumnName("token_hash").HasMaxLength(32);
            e.Property(t => t.UserId).HasColumnName("user_id").HasMaxLength(20);
            e.Property(t => t.CreatedAt).HasColumnName("created_at");
            e.Property(t => t.ExpiresAt).HasColumnName("expires_at");
            e.HasIndex(t => t.ExpiresAt).HasDatabaseName("ix_social_access_tokens_expires_at");
            // No index on user_id is declared, so EF Core adds one for the foreign key under its
            // own default name, without the ix_ naming used here.
            e.HasOne<SocialUser>().WithMany().HasForeignKey(t => t.UserId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<SocialFriendship>(e =>
        {
            e.ToTable("social_friendships");
            e.HasKey(f => new { f.UserId, f.FriendId });
            e.Property(f => f.UserId).HasColumnName("user_id").HasMaxLength(20);
            e.Property(f => f.FriendId).HasColumnName("friend_id").HasMaxLength(20);
            e.HasOne<SocialUser>().WithMany().HasForeignKey(f => f.UserId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<SocialUser>().WithMany().HasForeignKey(f => f.FriendId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<ShortLink>(e =>
        {
            e.ToTable("short_links");
            e.HasKey(l => l.Code);
            e.Property(l => l.Code).HasColumnName("code").HasMaxLength(16);
            e.Property(l => l.CreatorId).HasColumnName("creator_id").HasMaxLength(16);
            e.Property(l => l.CanonicalIdentifier).HasColumnName("canonical_identifier").HasMaxLength(100);
            e.Property(l => l.Title).HasColumnName("title").HasMaxLength(100);
            e.Property(l => l.Description).HasColumnName("description").HasMaxLength(300);
            e.Property(l => l.ContentIndexMode).HasColumnName("content_index_mode");
            e.Property(l => l.Tags).HasColumnName("tags").HasMaxLength(400);
            e.Property(l => l.Feature).HasColumnName("feature").HasMaxLength(32);
            e.Property(l => l.RoomCode).HasColumnName("room_code").HasMaxLength(8);
            e.Property(l => l.CreatedAt).HasColumnName("created_at");
            // Serves one creator's links ordered or limited by time. Because creator_id comes
            // first, it covers the foreign key too, and EF Core adds no further index.
            e.HasIndex(l => new { l.CreatorId, l.CreatedAt }).HasDatabaseName("ix_short_links_creator_id_created_at");
            e.HasOne<Account>().WithMany().HasForeignKey(l => l.CreatorId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<Referral>(e =>
        {
            e.ToTable("referrals");
            // Keyed by the referree alone, so an account can be referred once: a second insert
            // fails even with another referrer. One referrer may appear in many rows.
            e.HasKey(r => r.ReferreeId);
            e.Property(r => r.ReferreeId).HasColumnName("referree_id").HasMaxLength(16);
            e.Property(r => r.ReferrerId).HasColumnName("referrer_id").HasMaxLength(16);
            e.Property(r => r.TransactionId).HasColumnName("transaction_id").HasMaxLength(16);
            // Not a foreign key, so the referral survives the deletion of the short link it names.
            e.Property(r => r.LinkCode).HasColumnName("link_code").HasMaxLength(16);
            e.Property(r => r.Bucket).HasColumnName("bucket").HasMaxLength(32);
            e.Property(r => r.Amount).HasColumnName("amount");
            e.Property(r => r.ClaimIp).HasColumnName("claim_ip").HasMaxLength(45);
            e.Property(r => r.CreatedAt).HasColumnName("created_at");
            e.HasIndex(r => r.ReferrerId).HasDatabaseName("ix_referrals_referrer_id");
            e.HasOne<Account>().WithMany().HasForeignKey(r => r.ReferreeId).OnDelete(DeleteBehavior.Cascade);
            // Deleting either account removes the referral, so a referrer's rows can disappear
            // when a referree is deleted.
            e.HasOne<Account>().WithMany().HasForeignKey(r => r.ReferrerId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<Purchase>(e =>
        {
            e.ToTable("purchases");
            e.HasKey(p => p.Id);
            e.Property(p => p.Id).HasColumnName("id").HasMaxLength(22);
            e.Property(p => p.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(p => p.ProductId).HasColumnName("product_id").HasMaxLength(64);
            e.Property(p => p.Coins).HasColumnName("coins");
            e.Property(p => p.Price).HasColumnName("price").HasMaxLength(32);
            e.Property(p => p.State).HasColumnName("state");
            e.Property(p => p.CreatedAt).HasColumnName("created_at");
            e.Property(p => p.ExpiresAt).HasColumnName("expires_at");
            e.Property(p => p.ConfirmedAt).HasColumnName("confirmed_at");
            e.Property(p => p.ConsumedAt).HasColumnName("consumed_at");
            e.Property(p => p.CoinsCredited).HasColumnName("coins_credited");
            // Finds an account's purchases in a given state; the next index serves the same
            // account by time. Both begin with account_id, so either covers the foreign key.
            e.HasIndex(p => new { p.AccountId, p.State }).HasDatabaseName("ix_purchases_account_id_state");
            e.HasIndex(p => new { p.AccountId, p.CreatedAt }).HasDatabaseName("ix_purchases_account_id_created_at");
            e.HasOne<Account>().WithMany().HasForeignKey(p => p.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<WheelState>(e =>
        {
            e.ToTable("wheel_states");
            // The account id is itself the key, which limits an account to one row although the
            // relation below is declared as one-to-many.
            e.HasKey(w => w.AccountId);
            e.Property(w => w.AccountId).HasColumnName("account_id").HasMaxLength(16);
            e.Property(w => w.LastFreeTurnAt).HasColumnName("last_free_turn_at");
            e.HasOne<Account>().WithMany().HasForeignKey(w => w.AccountId).OnDelete(DeleteBehavior.Cascade);
        });

        // These add to the same builder after the blocks above, so a setting they repeat for the
        // same property would win. A new Configure class takes effect once it is called here.
        TournamentModel.Configure(modelBuilder);
        CoinChangeModel.Configure(modelBuilder);
        AdModel.Configure(modelBuilder);
        StatisticsModel.Configure(modelBuilder);
        ReplaysModel.Configure(modelBuilder);
    }

    private void ReleaseCommands()
    {
        commands?.Dispose();
        // Clearing the field makes a repeated disposal harmless and lets the next holder of a
        // pooled context get fresh commands.
        commands = null;
    }

    /// <summary>
    /// Writing converts to UTC: 14:00 local time at UTC+2 is stored as 12:00. Reading stamps the
    /// kind without moving the clock, so 12:00 comes back as 12:00 UTC; converting there instead
    /// would treat a kindless value as local and shift it again. For the same reason, a value
    /// written with an unspecified kind is taken as local time.
    /// </summary>
    internal sealed class UtcDateTimeConverter()
        : ValueConverter<DateTime, DateTime>(v => v.ToUniversalTime(), v => DateTime.SpecifyKind(v, DateTimeKind.Utc));
}
