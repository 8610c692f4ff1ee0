/*
 * Gives each row of ProgressDocuments a Version number, which counts its stores so that a computer
 * replaces only the version it merged into; reverting drops the column and its counts.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zeduvaviv.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class DocumentVersion : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite adds a required column only with a default, so documents already stored start
            // at 0.
            migrationBuilder.AddColumn<long>(
                name: "Version",
                table: "ProgressDocuments",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0L);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "Version",
                table: "ProgressDocuments");
        }
    }
}
