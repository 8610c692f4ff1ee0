/*
 * Adds two tables to the PostgreSQL schema that hold figures about a stored result in plain
 * columns, so they can be read without opening the result itself. ResultSummaries has at most one
 * row per row of Results, and ResultMisses hangs below it with counted Target and Chosen pairs. Up
 * creates the parent before the child, then the indexes; Down undoes it in reverse. No rows are
 * filled in here, so results already stored have no summary when Up ends.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zeduvaviv.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class ResultSummaries : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // ClassId and ChildId are plain copies without a foreign key, so the database does not
            // check them; only ResultId and TokenId are tied to other tables. The reaction sum and
            // count are kept apart so that rows can be averaged together: 3000 ms over 2 and 1000
            // ms over 2 give 4000 / 4 = 1000 ms.
            migrationBuilder.CreateTable(
                name: "ResultSummaries",
                columns: table => new
                {
                    ResultId = table.Column<long>(type: "bigint", nullable: false),
                    ClassId = table.Column<int>(type: "integer", nullable: false),
                    ChildId = table.Column<int>(type: "integer", nullable: true),
                    TokenId = table.Column<int>(type: "integer", nullable: true),
                    Readable = table.Column<bool>(type: "boolean", nullable: false),
                    GameName = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    Level = table.Column<string>(type: "text", nullable: false),
                    Packet = table.Column<int>(type: "integer", nullable: false),
                    FreePlay = table.Column<bool>(type: "boolean", nullable: false),
                    Stars = table.Column<int>(type: "integer", nullable: false),
                    StartMs = table.Column<long>(type: "bigint", nullable: false),
                    EndMs = table.Column<long>(type: "bigint", nullable: false),
                    Turns = table.Column<int>(type: "integer", nullable: false),
                    FirstTryRight = table.Column<int>(type: "integer", nullable: false),
                    EarHints = table.Column<int>(type: "integer", nullable: false),
                    MachineHints = table.Column<int>(type: "integer", nullable: false),
                    ReactionMsSum = table.Column<long>(type: "bigint", nullable: false),
                    ReactionCount = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The key is the result's own id, not a generated one, so the writer must
                    // supply it and a second summary for the same result is refused.
                    table.PrimaryKey("PK_ResultSummaries", x => x.ResultId);
                    table.ForeignKey(
                        name: "FK_ResultSummaries_Results_ResultId",
                        column: x => x.ResultId,
                        principalTable: "Results",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Deleting a token keeps the summary and only empties TokenId, which is why
                    // that column is nullable.
                    table.ForeignKey(
                        name: "FK_ResultSummaries_Tokens_TokenId",
                        column: x => x.TokenId,
                        principalTable: "Tokens",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.SetNull);
                });

            migrationBuilder.CreateTable(
                name: "ResultMisses",
                columns: table => new
                {
                    ResultId = table.Column<long>(type: "bigint", nullable: false),
                    Target = table.Column<string>(type: "text", nullable: false),
                    Chosen = table.Column<string>(type: "text", nullable: false),
                    ClassId = table.Column<int>(type: "integer", nullable: false),
                    Count = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // A pair appears once per result, its repeats carried by Count: the same wrong
                    // choice made three times is one row with 3, and inserting the pair again
                    // fails.
                    table.PrimaryKey("PK_ResultMisses", x => new { x.ResultId, x.Target, x.Chosen });
                    // Points at the summary, not at Results, so deleting a result reaches these
                    // rows through two cascades, and a miss cannot be stored before its summary.
                    table.ForeignKey(
                        name: "FK_ResultMisses_ResultSummaries_ResultId",
                        column: x => x.ResultId,
                        principalTable: "ResultSummaries",
                        principalColumn: "ResultId",
                        onDelete: ReferentialAction.Cascade);
                });

            // Holds all the columns needed to add up a class's misses by pair, so PostgreSQL can
            // often answer from the index alone.
            migrationBuilder.CreateIndex(
                name: "IX_ResultMisses_ClassId_Target_Chosen_Count",
                table: "ResultMisses",
                columns: new[] { "ClassId", "Target", "Chosen", "Count" });

            migrationBuilder.CreateIndex(
                name: "IX_ResultSummaries_ClassId",
                table: "ResultSummaries",
                column: "ClassId");

            // PostgreSQL does not index a referencing column by itself; without this, deleting a
            // token would scan the table for rows to set to null.
            migrationBuilder.CreateIndex(
                name: "IX_ResultSummaries_TokenId",
                table: "ResultSummaries",
                column: "TokenId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropped first because its foreign key would make PostgreSQL refuse to drop
            // ResultSummaries.
            migrationBuilder.DropTable(
                name: "ResultMisses");

            migrationBuilder.DropTable(
                name: "ResultSummaries");
        }
    }
}
