/*
 * Adds to Children the key by which a class tells its names apart, and lets the database refuse a
 * second child with the same key in one class.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zeduvaviv.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class ChildNameKey : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Null for the children already there until ChildNames.BackFillAsync runs after the
            // migrations.
            migrationBuilder.AddColumn<string>(
                name: "NameKey",
                table: "Children",
                type: "TEXT",
                maxLength: 200,
                nullable: true);

            // SQLite counts nulls as distinct in a unique index, so many children without a key
            // fit in one class.
            migrationBuilder.CreateIndex(
                name: "IX_Children_ClassId_NameKey",
                table: "Children",
                columns: new[] { "ClassId", "NameKey" },
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Children_ClassId_NameKey",
                table: "Children");

            migrationBuilder.DropColumn(
                name: "NameKey",
                table: "Children");
        }
    }
}
