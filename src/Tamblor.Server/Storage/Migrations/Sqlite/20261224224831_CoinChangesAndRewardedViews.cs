/*
 * Adds a record of coin changes and a record of rewarded views to the SQLite schema, both owned by
 * an account and deleted with it. Up creates the two tables and one index, and Down drops the
 * tables. The accounts table must already exist; the two new tables do not refer to each other.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class CoinChangesAndRewardedViews : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "coin_changes",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    change_id = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    amount = table.Column<int>(type: "INTEGER", nullable: false),
                    reason = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    applied_at = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // A change id counts once per account: a repeated insert of the same pair
                    // fails, so a retry cannot record the change twice. Another account may use
                    // the same change id. Since account_id leads the key, the cascade needs no
                    // further index.
                    table.PrimaryKey("PK_coin_changes", x => new { x.account_id, x.change_id });
                    table.ForeignKey(
                        name: "FK_coin_changes_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // A view is stored when served, with its coins and expiry already fixed, and
            // redeemed_at stays null until it is set. The schema does not compare redeemed_at with
            // expires_at, so that check belongs to the code that redeems.
            migrationBuilder.CreateTable(
                name: "rewarded_views",
                columns: table => new
                {
                    id = table.Column<string>(type: "TEXT", maxLength: 22, nullable: false),
                    account_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    unit_id = table.Column<string>(type: "TEXT", maxLength: 38, nullable: false),
                    coins = table.Column<int>(type: "INTEGER", nullable: false),
                    served_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    expires_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    redeemed_at = table.Column<DateTime>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_rewarded_views", x => x.id);
                    table.ForeignKey(
                        name: "FK_rewarded_views_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Serves one account's views by time, such as those since a given moment, and also the
            // cascade from accounts.
            migrationBuilder.CreateIndex(
                name: "ix_rewarded_views_account_id_served_at",
                table: "rewarded_views",
                columns: new[] { "account_id", "served_at" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "coin_changes");

            migrationBuilder.DropTable(
                name: "rewarded_views");
        }
    }
}
