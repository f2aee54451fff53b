/*
 * Adds a SQLite table that holds the time of the last free wheel turn for each account, created by
 * Up and dropped by Down. The accounts table must already exist.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class WheelStates : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "wheel_states",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    last_free_turn_at = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // One row per account, so a later turn updates the row instead of adding one.
                    // The time cannot be null, so an account without a recorded turn is shown by
                    // having no row.
                    table.PrimaryKey("PK_wheel_states", x => x.account_id);
                    table.ForeignKey(
                        name: "FK_wheel_states_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "wheel_states");
        }
    }
}
