/*
 * Adds referrals and short links to the SQLite schema, both tied to accounts, which must already
 * exist. Up creates the two tables and then their indexes, and Down drops the tables, taking the
 * indexes along. SQLite does not enforce the maxLength values on TEXT columns, so length limits
 * have to be kept by the code that writes the rows.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Links : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // link_code has no foreign key to short_links, so a referral can outlive the link it
            // names, and the two tables can be created or dropped in either order.
            migrationBuilder.CreateTable(
                name: "referrals",
                columns: table => new
                {
                    referree_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    referrer_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    transaction_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    link_code = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    bucket = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    amount = table.Column<int>(type: "INTEGER", nullable: false),
                    claim_ip = table.Column<string>(type: "TEXT", maxLength: 45, nullable: true),
                    created_at = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // The referred account is the key, so it can have one referrer at a time. If A
                    // is already recorded as referred by B, an insert of A with referrer C fails.
                    table.PrimaryKey("PK_referrals", x => x.referree_id);
                    table.ForeignKey(
                        name: "FK_referrals_accounts_referree_id",
                        column: x => x.referree_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                    // The row hangs on both accounts: deleting either the referrer or the referred
                    // account removes it, together with its amount and transaction_id.
                    table.ForeignKey(
                        name: "FK_referrals_accounts_referrer_id",
                        column: x => x.referrer_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "short_links",
                columns: table => new
                {
                    code = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    creator_id = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    canonical_identifier = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    title = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    description = table.Column<string>(type: "TEXT", maxLength: 300, nullable: false),
                    content_index_mode = table.Column<int>(type: "INTEGER", nullable: false),
                    tags = table.Column<string>(type: "TEXT", maxLength: 400, nullable: false),
                    feature = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    room_code = table.Column<string>(type: "TEXT", maxLength: 8, nullable: true),
                    created_at = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // The code is the key across all creators, so two accounts cannot hold the
                    // same one. It is supplied by the inserting code, which must be ready for a
                    // key conflict.
                    table.PrimaryKey("PK_short_links", x => x.code);
                    table.ForeignKey(
                        name: "FK_short_links_accounts_creator_id",
                        column: x => x.creator_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The primary key covers only referree_id, so finding the rows of one referrer, as the
            // cascade from accounts must, would otherwise scan the table.
            migrationBuilder.CreateIndex(
                name: "ix_referrals_referrer_id",
                table: "referrals",
                column: "referrer_id");

            // Times are stored as text with the year first, so text order is time order, and one
            // creator's links can be read by date straight from the index.
            migrationBuilder.CreateIndex(
                name: "ix_short_links_creator_id_created_at",
                table: "short_links",
                columns: new[] { "creator_id", "created_at" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "referrals");

            migrationBuilder.DropTable(
                name: "short_links");
        }
    }
}
