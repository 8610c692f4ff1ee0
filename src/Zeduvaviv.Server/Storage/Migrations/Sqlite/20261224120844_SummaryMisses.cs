/*
 * Moves a game's misses from rows of their own in ResultMisses into one text column of its
 * ResultSummaries row. Both directions empty ResultSummaries, since neither converts the misses
 * from one form to the other; the results themselves stay untouched, and ResultStore.BackfillAsync
 * looks for those without a summary.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zeduvaviv.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class SummaryMisses : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Goes before the summaries it refers to, so deleting them has no miss rows to cascade
            // into.
            migrationBuilder.DropTable(
                name: "ResultMisses");

            // Summaries are derived: made again from their results at their class's next view.
            migrationBuilder.Sql("DELETE FROM \"ResultSummaries\";");

            // The table is empty by now, so no summary keeps this default in place of misses that
            // were really counted.
            migrationBuilder.AddColumn<string>(
                name: "Misses",
                table: "ResultSummaries",
                type: "TEXT",
                nullable: false,
                defaultValue: "");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "Misses",
                table: "ResultSummaries");

            // Summaries are derived: made again from their results at their class's next view.
            migrationBuilder.Sql("DELETE FROM \"ResultSummaries\";");

            // Comes back empty: the misses held in the dropped column are not copied here.
            migrationBuilder.CreateTable(
                name: "ResultMisses",
                columns: table => new
                {
                    ResultId = table.Column<long>(type: "INTEGER", nullable: false),
                    Target = table.Column<string>(type: "TEXT", nullable: false),
                    Chosen = table.Column<string>(type: "TEXT", nullable: false),
                    ClassId = table.Column<int>(type: "INTEGER", nullable: false),
                    Count = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // One row per pair within a result, so a mix-up made twice is a single row
                    // with Count 2.
                    table.PrimaryKey("PK_ResultMisses", x => new { x.ResultId, x.Target, x.Chosen });
                    table.ForeignKey(
                        name: "FK_ResultMisses_ResultSummaries_ResultId",
                        column: x => x.ResultId,
                        principalTable: "ResultSummaries",
                        principalColumn: "ResultId",
                        onDelete: ReferentialAction.Cascade);
                });

            // Starts with the class and holds the other three columns too, so a class's misses can
            // be added up from the index alone.
            migrationBuilder.CreateIndex(
                name: "IX_ResultMisses_ClassId_Target_Chosen_Count",
                table: "ResultMisses",
                columns: new[] { "ClassId", "Target", "Chosen", "Count" });
        }
    }
}
