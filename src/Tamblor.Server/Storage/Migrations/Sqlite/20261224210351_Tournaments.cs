/*
 * Adds tournaments, their entries, payout orders and payout times to the SQLite schema. Up creates
 * the tournaments before the entries that refer to them, then adds the indexes; Down drops the
 * entries before the tournaments. The accounts table must already exist. Deleting an account
 * removes its entries and payout time but leaves its payout orders, and deleting a tournament
 * removes its entries.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Tournaments : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // account_id has no foreign key here, unlike in the other tables that hold one. An
            // order therefore stays when its account is deleted, and the database accepts an id
            // that matches no account, so readers must not count on finding the account.
            migrationBuilder.CreateTable(
                name: "payout_orders",
                columns: table => new
                {
                    id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    account_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    amount = table.Column<long>(type: "INTEGER", nullable: false),
                    phone = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    created_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    status = table.Column<string>(type: "TEXT", maxLength: 20, nullable: false)
                },
                constraints: table =>
                {
                    // With autoincrement SQLite does not hand out the id of a deleted row again,
                    // so an order id noted elsewhere cannot come to mean a different order.
                    table.PrimaryKey("PK_payout_orders", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "payout_times",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    time_text = table.Column<string>(type: "TEXT", maxLength: 19, nullable: false),
                    updated_at = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // One row per account, so storing a new time means updating the existing row;
                    // a second insert fails.
                    table.PrimaryKey("PK_payout_times", x => x.account_id);
                    table.ForeignKey(
                        name: "FK_payout_times_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // closed_at is separate from ends_at and may be null, so a tournament whose end has
            // passed can still be told apart from one that has been closed.
            migrationBuilder.CreateTable(
                name: "tournaments",
                columns: table => new
                {
                    id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    name = table.Column<string>(type: "TEXT", maxLength: 60, nullable: false),
                    starts_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    ends_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    closed_at = table.Column<DateTime>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_tournaments", x => x.id);
                });

            // The base and last figures are required from the first insert, while the final ones
            // and reward_answered_at stay null until they are set. Null is thus distinct from a
            // final score of 0. SQLite integers hold 64 bits, so the long columns fit without
            // loss.
            migrationBuilder.CreateTable(
                name: "tournament_entries",
                columns: table => new
                {
                    id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    tournament_id = table.Column<long>(type: "INTEGER", nullable: false),
                    account_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    name = table.Column<string>(type: "TEXT", maxLength: 25, nullable: false),
                    picture = table.Column<string>(type: "TEXT", maxLength: 300, nullable: false),
                    entered_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    base_earnings = table.Column<long>(type: "INTEGER", nullable: false),
                    base_games = table.Column<long>(type: "INTEGER", nullable: false),
                    last_earnings = table.Column<long>(type: "INTEGER", nullable: false),
                    last_games = table.Column<long>(type: "INTEGER", nullable: false),
                    final_score = table.Column<long>(type: "INTEGER", nullable: true),
                    final_games = table.Column<long>(type: "INTEGER", nullable: true),
                    final_rank = table.Column<int>(type: "INTEGER", nullable: true),
                    reward_answered_at = table.Column<DateTime>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // The id gives each entry a single-column key; the rule of one entry per
                    // account and tournament is kept by the unique index below.
                    table.PrimaryKey("PK_tournament_entries", x => x.id);
                    table.ForeignKey(
                        name: "FK_tournament_entries_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_tournament_entries_tournaments_tournament_id",
                        column: x => x.tournament_id,
                        principalTable: "tournaments",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Without a foreign key this index serves lookups only, not a cascade.
            migrationBuilder.CreateIndex(
                name: "ix_payout_orders_account_id",
                table: "payout_orders",
                column: "account_id");

            // The unique index starts with tournament_id and so cannot find entries by account
            // alone; this one does, both for queries and for the cascade from accounts.
            migrationBuilder.CreateIndex(
                name: "ix_tournament_entries_account_id",
                table: "tournament_entries",
                column: "account_id");

            // An account can enter a tournament once: with tournament 7 and account A stored, a
            // second such row fails, while A in tournament 8 is accepted. This holds even when two
            // requests insert at the same time. It also serves the cascade from tournaments.
            migrationBuilder.CreateIndex(
                name: "ux_tournament_entries_tournament_account",
                table: "tournament_entries",
                columns: new[] { "tournament_id", "account_id" },
                unique: true);

            // Supports searching by end time, such as for tournaments that ended before a given
            // moment.
            migrationBuilder.CreateIndex(
                name: "ix_tournaments_ends_at",
                table: "tournaments",
                column: "ends_at");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "payout_orders");

            migrationBuilder.DropTable(
                name: "payout_times");

            // Entries go before tournaments so that no foreign key is left pointing at a dropped
            // table.
            migrationBuilder.DropTable(
                name: "tournament_entries");

            migrationBuilder.DropTable(
                name: "tournaments");
        }
    }
}
