/*
 * Adds tournaments with their entries, plus payout orders and payout times. Entries refer to both
 * tournaments and accounts, so Up creates tournaments first and relies on accounts from an earlier
 * migration. Payout times also belong to an account, while payout orders carry an account id
 * without a foreign key. Down drops the four tables again, entries before tournaments, and leaves
 * accounts alone.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Tournaments : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // account_id has no foreign key here, unlike in the other account tables of this
            // migration: deleting an account leaves its orders in place, and the database does not
            // check that the account exists.
            migrationBuilder.CreateTable(
                name: "payout_orders",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    amount = table.Column<long>(type: "bigint", nullable: false),
                    phone = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    status = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false)
                },
                constraints: table =>
                {
                    // The id is an identity column generated by default, so PostgreSQL numbers new
                    // rows but also accepts an explicit id. An explicit id does not advance the
                    // sequence, so a later generated one could collide with it.
                    table.PrimaryKey("PK_payout_orders", x => x.id);
                });

            // time_text is a string of up to 19 characters, not a timestamp, so the database
            // neither checks its format nor compares it as a time. Only updated_at is a real point
            // in time.
            migrationBuilder.CreateTable(
                name: "payout_times",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    time_text = table.Column<string>(type: "character varying(19)", maxLength: 19, nullable: false),
                    updated_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The account id is the key, so an account has one payout time at most and a
                    // new one has to replace the old row.
                    table.PrimaryKey("PK_payout_times", x => x.account_id);
                    table.ForeignKey(
                        name: "FK_payout_times_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // closed_at may be null and is separate from ends_at, so a tournament can be past its
            // end and still not marked closed.
            migrationBuilder.CreateTable(
                name: "tournaments",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name = table.Column<string>(type: "character varying(60)", maxLength: 60, nullable: false),
                    starts_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ends_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    closed_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_tournaments", x => x.id);
                });

            // The base and last figures are required, but final_score, final_games and final_rank
            // may be null, so an entry can be stored before it has a final result.
            // reward_answered_at is nullable in the same way. Name and picture are columns of the
            // entry itself, so reading a ranking needs no join to accounts.
            migrationBuilder.CreateTable(
                name: "tournament_entries",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    tournament_id = table.Column<long>(type: "bigint", nullable: false),
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    name = table.Column<string>(type: "character varying(25)", maxLength: 25, nullable: false),
                    picture = table.Column<string>(type: "character varying(300)", maxLength: 300, nullable: false),
                    entered_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    base_earnings = table.Column<long>(type: "bigint", nullable: false),
                    base_games = table.Column<long>(type: "bigint", nullable: false),
                    last_earnings = table.Column<long>(type: "bigint", nullable: false),
                    last_games = table.Column<long>(type: "bigint", nullable: false),
                    final_score = table.Column<long>(type: "bigint", nullable: true),
                    final_games = table.Column<long>(type: "bigint", nullable: true),
                    final_rank = table.Column<int>(type: "integer", nullable: true),
                    reward_answered_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    // The generated id identifies an entry; that an account enters a tournament
                    // only once is enforced by the unique index below, not by this key.
                    table.PrimaryKey("PK_tournament_entries", x => x.id);
                    table.ForeignKey(
                        name: "FK_tournament_entries_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                    // Deleting a tournament deletes its entries, final results included.
                    table.ForeignKey(
                        name: "FK_tournament_entries_tournaments_tournament_id",
                        column: x => x.tournament_id,
                        principalTable: "tournaments",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Not unique, so an account can have several orders. It has to be declared by hand in
            // the model, as there is no foreign key from which EF Core would derive one.
            migrationBuilder.CreateIndex(
                name: "ix_payout_orders_account_id",
                table: "payout_orders",
                column: "account_id");

            // The unique index below starts with tournament_id and cannot serve a search by
            // account alone, which the cascade from accounts also needs.
            migrationBuilder.CreateIndex(
                name: "ix_tournament_entries_account_id",
                table: "tournament_entries",
                column: "account_id");

            // One entry per account and tournament: with (5, A) stored, (6, A) is accepted and a
            // second (5, A) fails, even when two requests insert at the same moment. As
            // tournament_id comes first, it also serves listing a tournament's entries, so that
            // column needs no index of its own.
            migrationBuilder.CreateIndex(
                name: "ux_tournament_entries_tournament_account",
                table: "tournament_entries",
                columns: new[] { "tournament_id", "account_id" },
                unique: true);

            // Supports selecting tournaments by end time, for example those whose end has passed.
            migrationBuilder.CreateIndex(
                name: "ix_tournaments_ends_at",
                table: "tournaments",
                column: "ends_at");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // No foreign key leads to or from this table, so its place in the order is free.
            migrationBuilder.DropTable(
                name: "payout_orders");

            migrationBuilder.DropTable(
                name: "payout_times");

            // Must go before tournaments, which its foreign key refers to.
            migrationBuilder.DropTable(
                name: "tournament_entries");

            migrationBuilder.DropTable(
                name: "tournaments");
        }
    }
}
