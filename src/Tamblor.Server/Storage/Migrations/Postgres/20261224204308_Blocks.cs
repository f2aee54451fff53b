/*
 * Adds the blocks table, where a row says that one account has blocked another. It refers to
 * accounts, so the migration that creates that table must have run before; Down removes only
 * blocks.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Blocks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "blocks",
                columns: table => new
                {
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    blocked_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    created_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is directed and unique: A blocking B is one row, B blocking A
                    // another, and neither can be stored twice.
                    table.PrimaryKey("PK_blocks", x => new { x.account_id, x.blocked_id });
                    table.ForeignKey(
                        name: "FK_blocks_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                    // The cascade covers the blocked side too, so no block outlives either
                    // account.
                    table.ForeignKey(
                        name: "FK_blocks_accounts_blocked_id",
                        column: x => x.blocked_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The key serves searches by account_id first; finding who blocked a given account,
            // and the cascade on blocked_id, need this index.
            migrationBuilder.CreateIndex(
                name: "ix_blocks_blocked_id",
                table: "blocks",
                column: "blocked_id");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "blocks");
        }
    }
}
