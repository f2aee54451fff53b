/*
 * Creates the first PostgreSQL schema: accounts with the tables that hang off them, and a separate
 * group of social users with their access tokens and friendships. Up creates accounts and
 * social_users before the tables whose foreign keys point at them, and adds the indexes last; Down
 * drops in the reverse sense, referring tables first. The foreign keys here all cascade, so
 * deleting an account or a social user also deletes the rows that refer to it. EF Core records an
 * applied migration and does not run it again, so later schema changes belong in a new migration.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Only the id and the two timestamps are required. Email, username, password hash,
            // custom id and social id may each be null, so the database accepts an account with
            // any mix of them. Email and username are stored twice, as given and normalized, and
            // the unique indexes below are on the normalized columns.
            migrationBuilder.CreateTable(
                name: "accounts",
                columns: table => new
                {
                    id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    custom_id = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    email = table.Column<string>(type: "character varying(254)", maxLength: 254, nullable: true),
                    normalized_email = table.Column<string>(type: "character varying(254)", maxLength: 254, nullable: true),
                    username = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: true),
                    normalized_username = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: true),
                    password_hash = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    display_name = table.Column<string>(type: "character varying(25)", maxLength: 25, nullable: true),
                    social_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    last_login_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The id is text with no database default, so the code that inserts an account
                    // has to supply it.
                    table.PrimaryKey("PK_accounts", x => x.id);
                });

            // Unlike accounts, no column may be null here. No foreign key links this table with
            // accounts: accounts.social_id is a plain value, and deleting a social user leaves it
            // unchanged.
            migrationBuilder.CreateTable(
                name: "social_users",
                columns: table => new
                {
                    id = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    name = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: false),
                    email = table.Column<string>(type: "character varying(254)", maxLength: 254, nullable: false),
                    normalized_email = table.Column<string>(type: "character varying(254)", maxLength: 254, nullable: false),
                    password_hash = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    app_authorized = table.Column<bool>(type: "boolean", nullable: false),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_social_users", x => x.id);
                });

            // A row is a directed pair: (A, B) and (B, A) are different rows, and the schema does
            // not require one to come with the other. Code that wants a friendship to hold both
            // ways has to write and delete both.
            migrationBuilder.CreateTable(
                name: "friendships",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    friend_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the key, so the same friend cannot be added twice to one
                    // account. Its index starts with account_id and so serves listing one
                    // account's friends.
                    table.PrimaryKey("PK_friendships", x => new { x.account_id, x.friend_id });
                    // Both columns refer to accounts, so a row goes when either of its two
                    // accounts is deleted.
                    table.ForeignKey(
                        name: "FK_friendships_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_friendships_accounts_friend_id",
                        column: x => x.friend_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Tokens are found by their hash, which is the key; the table has no column for the
            // token itself. The maximum of 32 bytes is known to the EF model only, as the bytea
            // type carries no length limit. used_at may be null, so a row can record whether its
            // token was used and can stay after use.
            migrationBuilder.CreateTable(
                name: "recovery_tokens",
                columns: table => new
                {
                    token_hash = table.Column<byte[]>(type: "bytea", maxLength: 32, nullable: false),
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    expires_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    used_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_recovery_tokens", x => x.token_hash);
                    // Deleting an account also removes its recovery tokens, so none is left
                    // pointing at a missing account.
                    table.ForeignKey(
                        name: "FK_recovery_tokens_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Laid out like recovery_tokens but without used_at: the row holds only creation and
            // expiry times. account_id is not unique, so one account can hold several tickets at
            // once.
            migrationBuilder.CreateTable(
                name: "session_tickets",
                columns: table => new
                {
                    ticket_hash = table.Column<byte[]>(type: "bytea", maxLength: 32, nullable: false),
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    expires_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The key's index makes finding a ticket by its hash a single lookup, and the
                    // same hash cannot be stored twice.
                    table.PrimaryKey("PK_session_tickets", x => x.ticket_hash);
                    table.ForeignKey(
                        name: "FK_session_tickets_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Only account_id is a foreign key. social_id is not checked against social_users, so
            // a row may name an id that is absent there, and the friend's name is kept in the row
            // instead of being joined in.
            migrationBuilder.CreateTable(
                name: "social_friends",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    social_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    social_name = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false)
                },
                constraints: table =>
                {
                    // One row per account and social id; a changed name means updating the row,
                    // since a second insert would break the key.
                    table.PrimaryKey("PK_social_friends", x => new { x.account_id, x.social_id });
                    table.ForeignKey(
                        name: "FK_social_friends_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Key and value pairs per account. The key is limited to 64 characters, while value is
            // text with no limit in the database, so any size limit has to be applied before
            // writing.
            migrationBuilder.CreateTable(
                name: "user_data",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    key = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    value = table.Column<string>(type: "text", nullable: false),
                    updated_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // Two accounts can use the same key name, but one account cannot hold it
                    // twice: (A, k) and (B, k) fit together, a second (A, k) is rejected.
                    table.PrimaryKey("PK_user_data", x => new { x.account_id, x.key });
                    table.ForeignKey(
                        name: "FK_user_data_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Belongs to social_users, not accounts, so user_id has that table's length of 20. It
            // is keyed by hash like the other two token tables.
            migrationBuilder.CreateTable(
                name: "social_access_tokens",
                columns: table => new
                {
                    token_hash = table.Column<byte[]>(type: "bytea", maxLength: 32, nullable: false),
                    user_id = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    expires_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_social_access_tokens", x => x.token_hash);
                    table.ForeignKey(
                        name: "FK_social_access_tokens_social_users_user_id",
                        column: x => x.user_id,
                        principalTable: "social_users",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Directed pairs as in friendships, but between social users and without a creation
            // time.
            migrationBuilder.CreateTable(
                name: "social_friendships",
                columns: table => new
                {
                    user_id = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    friend_id = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_social_friendships", x => new { x.user_id, x.friend_id });
                    // Both ends cascade, so deleting a social user clears the rows where it is the
                    // owner and those where it is the friend.
                    table.ForeignKey(
                        name: "FK_social_friendships_social_users_friend_id",
                        column: x => x.friend_id,
                        principalTable: "social_users",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_social_friendships_social_users_user_id",
                        column: x => x.user_id,
                        principalTable: "social_users",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // PostgreSQL treats nulls as distinct in a unique index by default, so many accounts
            // may have no custom id while two cannot share one. The same holds for the other three
            // unique indexes on accounts.
            migrationBuilder.CreateIndex(
                name: "ux_accounts_custom_id",
                table: "accounts",
                column: "custom_id",
                unique: true);

            // Being on the normalized column, this rejects two addresses that normalize to the
            // same value even when they were typed differently.
            migrationBuilder.CreateIndex(
                name: "ux_accounts_normalized_email",
                table: "accounts",
                column: "normalized_email",
                unique: true);

            // The username as given has no unique index of its own; a clash shows only through the
            // normalized value.
            migrationBuilder.CreateIndex(
                name: "ux_accounts_normalized_username",
                table: "accounts",
                column: "normalized_username",
                unique: true);

            // Ties a social id to at most one account, so a lookup by it finds one row or none.
            migrationBuilder.CreateIndex(
                name: "ux_accounts_social_id",
                table: "accounts",
                column: "social_id",
                unique: true);

            // The primary key starts with account_id and does not help a search by friend_id
            // alone. This index does, and the cascade from a deleted friend needs that search as
            // well.
            migrationBuilder.CreateIndex(
                name: "ix_friendships_friend_id",
                table: "friendships",
                column: "friend_id");

            // PostgreSQL does not index foreign key columns by itself; without this, deleting an
            // account would scan the whole table.
            migrationBuilder.CreateIndex(
                name: "ix_recovery_tokens_account_id",
                table: "recovery_tokens",
                column: "account_id");

            // Lets rows be selected by expiry time without reading the whole table.
            migrationBuilder.CreateIndex(
                name: "ix_recovery_tokens_expires_at",
                table: "recovery_tokens",
                column: "expires_at");

            // Serves finding one account's tickets, and the cascade when that account is deleted.
            migrationBuilder.CreateIndex(
                name: "ix_session_tickets_account_id",
                table: "session_tickets",
                column: "account_id");

            migrationBuilder.CreateIndex(
                name: "ix_session_tickets_expires_at",
                table: "session_tickets",
                column: "expires_at");

            migrationBuilder.CreateIndex(
                name: "IX_social_access_tokens_user_id",
                table: "social_access_tokens",
                column: "user_id");

            migrationBuilder.CreateIndex(
                name: "ix_social_access_tokens_expires_at",
                table: "social_access_tokens",
                column: "expires_at");

            // Needed for the same reason as the index on friendships.friend_id: the key starts
            // with the other column.
            migrationBuilder.CreateIndex(
                name: "IX_social_friendships_friend_id",
                table: "social_friendships",
                column: "friend_id");

            // The column is also required, so each social user has a normalized address that no
            // other one has.
            migrationBuilder.CreateIndex(
                name: "ux_social_users_normalized_email",
                table: "social_users",
                column: "normalized_email",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // PostgreSQL refuses to drop a table that a foreign key still refers to, so the
            // dependent tables go first. Their order among themselves does not matter. Running
            // Down loses the data in these tables.
            migrationBuilder.DropTable(
                name: "friendships");

            migrationBuilder.DropTable(
                name: "recovery_tokens");

            migrationBuilder.DropTable(
                name: "session_tickets");

            migrationBuilder.DropTable(
                name: "social_access_tokens");

            migrationBuilder.DropTable(
                name: "social_friends");

            migrationBuilder.DropTable(
                name: "social_friendships");

            migrationBuilder.DropTable(
                name: "user_data");

            // Possible only now that social_access_tokens and social_friendships are gone.
            migrationBuilder.DropTable(
                name: "social_users");

            // Comes after the five tables that refer to accounts: friendships, recovery_tokens,
            // session_tickets, social_friends and user_data.
            migrationBuilder.DropTable(
                name: "accounts");
        }
    }
}
