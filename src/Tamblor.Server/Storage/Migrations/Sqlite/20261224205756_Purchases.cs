/*
 * Adds the purchases table to the SQLite schema, with one row per purchase holding its product,
 * price, state and the times of its steps. Up creates the table and its two indexes, and Down
 * drops the table, which removes them too. The accounts table must already exist, and deleting an
 * account deletes its purchases.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Purchases : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // confirmed_at and consumed_at may be null, so a row can be stored before either time
            // is known, while expires_at is needed from the first insert. coins_credited is a
            // separate, required column without a default, so an insert must set it even when
            // nothing has been credited.
            migrationBuilder.CreateTable(
                name: "purchases",
                columns: table => new
                {
                    id = table.Column<string>(type: "TEXT", maxLength: 22, nullable: false),
                    account_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    product_id = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    coins = table.Column<int>(type: "INTEGER", nullable: false),
                    price = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    state = table.Column<int>(type: "INTEGER", nullable: false),
                    created_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    expires_at = table.Column<DateTime>(type: "TEXT", nullable: false),
                    confirmed_at = table.Column<DateTime>(type: "TEXT", nullable: true),
                    consumed_at = table.Column<DateTime>(type: "TEXT", nullable: true),
                    coins_credited = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_purchases", x => x.id);
                    table.ForeignKey(
                        name: "FK_purchases_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Serves one account's purchases in date order; its leading account_id also serves the
            // cascade.
            migrationBuilder.CreateIndex(
                name: "ix_purchases_account_id_created_at",
                table: "purchases",
                columns: new[] { "account_id", "created_at" });

            // Narrows one account's purchases by state without reading its whole history. A search
            // by state alone gains little, because account_id comes first.
            migrationBuilder.CreateIndex(
                name: "ix_purchases_account_id_state",
                table: "purchases",
                columns: new[] { "account_id", "state" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "purchases");
        }
    }
}
