/*
 * Adds three game statistics tables to the PostgreSQL schema: single results, counts per account,
 * variant and seat count, and totals per account. Up creates them and Down drops them. The
 * accounts table must already exist, because each table refers to it and loses its rows when the
 * account is deleted. The schema does not derive the counts from the result rows, so whatever
 * writes them must keep them in step.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Statistics : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The database numbers these rows. Identity by default still accepts an id given in
            // the insert, but that does not advance the sequence, so a later generated id can
            // collide with it.
            migrationBuilder.CreateTable(
                name: "player_results",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    finished_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    variant = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    seats = table.Column<int>(type: "integer", nullable: false),
                    place = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_player_results", x => x.id);
                    table.ForeignKey(
                        name: "FK_player_results_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "player_tables",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    variant = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    seats = table.Column<int>(type: "integer", nullable: false),
                    games = table.Column<int>(type: "integer", nullable: false),
                    wins = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // An account that plays one variant at 2 and at 4 seats has two rows, each
                    // with its own games and wins. The key starts with account_id, so it also
                    // serves the cascade from accounts without a further index.
                    table.PrimaryKey("PK_player_tables", x => new { x.account_id, x.variant, x.seats });
                    table.ForeignKey(
                        name: "FK_player_tables_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "player_totals",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    games = table.Column<int>(type: "integer", nullable: false),
                    wins = table.Column<int>(type: "integer", nullable: false),
                    current_winning_run = table.Column<int>(type: "integer", nullable: false),
                    longest_winning_run = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The account id is both key and foreign key, which limits an account to one
                    // row. The four counters have no default, so the first insert must supply them
                    // all.
                    table.PrimaryKey("PK_player_totals", x => x.account_id);
                    table.ForeignKey(
                        name: "FK_player_totals_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // PostgreSQL does not index foreign key columns by itself, so this index also spares
            // the cascade a full scan. With id second, one account's results can be read in id
            // order, forwards or backwards, without a sort.
            migrationBuilder.CreateIndex(
                name: "ix_player_results_account_id_id",
                table: "player_results",
                columns: new[] { "account_id", "id" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // These tables refer only to accounts and not to each other, so the drop order is
            // free.
            migrationBuilder.DropTable(
                name: "player_results");

            migrationBuilder.DropTable(
                name: "player_tables");

            migrationBuilder.DropTable(
                name: "player_totals");
        }
    }
}
