/*
 * Adds replay storage to the PostgreSQL schema: one row per replay with its log as text, and one
 * row per account that took part. Up creates the replays first because the participants refer to
 * them, and Down drops in the opposite order. The accounts table must already exist.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tamblor.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Replays : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "replays",
                columns: table => new
                {
                    id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    finished_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    variant = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    seat_count = table.Column<int>(type: "integer", nullable: false),
                    log = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    // No value generation is set up for this id, so the inserting code must supply
                    // a unique one of at most 32 characters; PostgreSQL rejects a longer value.
                    table.PrimaryKey("PK_replays", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "replay_participants",
                columns: table => new
                {
                    replay_id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    account_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    seat = table.Column<int>(type: "integer", nullable: false),
                    name = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    place = table.Column<int>(type: "integer", nullable: true),
                    finished_at = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The seat is not part of the key, so a second row for the same account in the
                    // same replay is refused even at another seat. The leading replay_id also
                    // serves the cascade from replays.
                    table.PrimaryKey("PK_replay_participants", x => new { x.replay_id, x.account_id });
                    // Deleting an account removes only its participant rows; the replay and the
                    // other participants' rows stay.
                    table.ForeignKey(
                        name: "FK_replay_participants_accounts_account_id",
                        column: x => x.account_id,
                        principalTable: "accounts",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_replay_participants_replays_replay_id",
                        column: x => x.replay_id,
                        principalTable: "replays",
                        principalColumn: "id",
                        onDelete: ReferentialAction.Cascade);
                });

            // finished_at is held here as well as in replays so that one account's replays can be
            // read in time order from this index without a join. No constraint ties the two values
            // together, so both must be written alike.
            migrationBuilder.CreateIndex(
                name: "ix_replay_participants_account_id_finished_at",
                table: "replay_participants",
                columns: new[] { "account_id", "finished_at" });

            // Lets replays be found by age across all accounts, which the index on participants
            // cannot do because it starts with account_id.
            migrationBuilder.CreateIndex(
                name: "ix_replays_finished_at",
                table: "replays",
                column: "finished_at");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The participants go first: PostgreSQL refuses a plain drop of a table that a foreign
            // key still refers to.
            migrationBuilder.DropTable(
                name: "replay_participants");

            migrationBuilder.DropTable(
                name: "replays");
        }
    }
}
