/*
 * Creates the first SQLite schema: teachers own classes, classes own children, pairing codes,
 * tokens and results, and a child may have one progress document. Up makes each table after the
 * ones it refers to, then adds the indexes that enforce uniqueness and speed up lookups and
 * cascades. Deleting a row removes what hangs below it, so deleting a teacher empties the whole
 * branch; the exception is a token, whose results stay. Down drops the tables in an order that
 * takes referring tables first, and the data goes with them.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zeduvaviv.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Autoincrement keeps SQLite from giving a deleted row's id to a new one, so an old id
            // held elsewhere cannot come to mean another teacher. The maxLength values are known
            // to the EF model only: SQLite stores plain TEXT and does not check the length, so
            // code that writes must do so.
            migrationBuilder.CreateTable(
                name: "Teachers",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserName = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    PasswordHash = table.Column<string>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Teachers", x => x.Id);
                });

            migrationBuilder.CreateTable(
                name: "Classes",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    TeacherId = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Classes", x => x.Id);
                    // The foreign keys are declared inside CreateTable because SQLite cannot add
                    // one to an existing table; changing one later means rebuilding the table.
                    // They act only on connections where foreign key enforcement is on.
                    table.ForeignKey(
                        name: "FK_Classes_Teachers_TeacherId",
                        column: x => x.TeacherId,
                        principalTable: "Teachers",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "Children",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    ClassId = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Children", x => x.Id);
                    table.ForeignKey(
                        name: "FK_Children_Classes_ClassId",
                        column: x => x.ClassId,
                        principalTable: "Classes",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Hash has room for 64 characters, the length Secrets.Hash returns: 32 bytes of
            // SHA-256 at two hex digits each. The code itself has no column, so it cannot be shown
            // again from here. ExpiresUtc is only stored; the database does not remove a row when
            // its time has passed.
            migrationBuilder.CreateTable(
                name: "PairingCodes",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Hash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    ClassId = table.Column<int>(type: "INTEGER", nullable: false),
                    ExpiresUtc = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PairingCodes", x => x.Id);
                    table.ForeignKey(
                        name: "FK_PairingCodes_Classes_ClassId",
                        column: x => x.ClassId,
                        principalTable: "Classes",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "ProgressDocuments",
                columns: table => new
                {
                    ChildId = table.Column<int>(type: "INTEGER", nullable: false),
                    Json = table.Column<string>(type: "TEXT", nullable: false),
                    UpdatedUtc = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // The child's id is the whole key, so a child has at most one document and
                    // saving a newer one must update the row, not insert a second.
                    table.PrimaryKey("PK_ProgressDocuments", x => x.ChildId);
                    table.ForeignKey(
                        name: "FK_ProgressDocuments_Children_ChildId",
                        column: x => x.ChildId,
                        principalTable: "Children",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // ChildId is null for a token that belongs to a class and to no single child, and
            // TokenAuthentication.FindAsync passes that null on. ClassId is required in both
            // cases, but nothing here checks that the child is in that class.
            migrationBuilder.CreateTable(
                name: "Tokens",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Hash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    ClassId = table.Column<int>(type: "INTEGER", nullable: false),
                    ChildId = table.Column<int>(type: "INTEGER", nullable: true),
                    Label = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    CreatedUtc = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Tokens", x => x.Id);
                    // Deleting a child also deletes the tokens made out to that child; tokens with
                    // a null ChildId are not touched.
                    table.ForeignKey(
                        name: "FK_Tokens_Children_ChildId",
                        column: x => x.ChildId,
                        principalTable: "Children",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_Tokens_Classes_ClassId",
                        column: x => x.ClassId,
                        principalTable: "Classes",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // ClassId is always set, while ChildId and TokenId may be null, so a result can be
            // stored for a class without naming a child. Id is a long in the code, yet the column
            // type is the same INTEGER as for an int, as SQLite integers hold up to 64 bits.
            migrationBuilder.CreateTable(
                name: "Results",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    ClassId = table.Column<int>(type: "INTEGER", nullable: false),
                    ChildId = table.Column<int>(type: "INTEGER", nullable: true),
                    TokenId = table.Column<int>(type: "INTEGER", nullable: true),
                    Identity = table.Column<string>(type: "TEXT", maxLength: 80, nullable: false),
                    GameName = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    ReceivedUtc = table.Column<DateTime>(type: "TEXT", nullable: false),
                    Json = table.Column<string>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Results", x => x.Id);
                    // A child's results go with the child. A result with no child is reached only
                    // by the cascade from its class.
                    table.ForeignKey(
                        name: "FK_Results_Children_ChildId",
                        column: x => x.ChildId,
                        principalTable: "Children",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_Results_Classes_ClassId",
                        column: x => x.ClassId,
                        principalTable: "Classes",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Set to null, not cascaded: withdrawing a computer's token must not erase the
                    // results sent with it. The column has to stay nullable for this to work.
                    table.ForeignKey(
                        name: "FK_Results_Tokens_TokenId",
                        column: x => x.TokenId,
                        principalTable: "Tokens",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.SetNull);
                });

            // Compares names exactly as stored, so "Anna" and "anna" can both be in one class as
            // far as this index goes; the looser rule is ChildNames.Key. The same name may appear
            // in two classes. With ClassId first, it also serves lookups by class, so Children
            // needs no separate index on that column.
            migrationBuilder.CreateIndex(
                name: "IX_Children_ClassId_Name",
                table: "Children",
                columns: new[] { "ClassId", "Name" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Classes_TeacherId",
                table: "Classes",
                column: "TeacherId");

            migrationBuilder.CreateIndex(
                name: "IX_PairingCodes_ClassId",
                table: "PairingCodes",
                column: "ClassId");

            // Lets a typed code be found by its hash in one step, and refuses a second row with
            // the same hash.
            migrationBuilder.CreateIndex(
                name: "IX_PairingCodes_Hash",
                table: "PairingCodes",
                column: "Hash",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Results_ChildId",
                table: "Results",
                column: "ChildId");

            // One Identity can be stored once per class, so a result sent twice meets a constraint
            // error instead of being counted twice; the same Identity in another class is
            // accepted. ClassId comes first, so the index also finds all results of a class.
            migrationBuilder.CreateIndex(
                name: "IX_Results_ClassId_Identity",
                table: "Results",
                columns: new[] { "ClassId", "Identity" },
                unique: true);

            // Used when a token is deleted, to find the results whose TokenId must be emptied
            // without scanning the table.
            migrationBuilder.CreateIndex(
                name: "IX_Results_TokenId",
                table: "Results",
                column: "TokenId");

            // Exact comparison again: names differing only in case count as two teachers here.
            migrationBuilder.CreateIndex(
                name: "IX_Teachers_UserName",
                table: "Teachers",
                column: "UserName",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Tokens_ChildId",
                table: "Tokens",
                column: "ChildId");

            migrationBuilder.CreateIndex(
                name: "IX_Tokens_ClassId",
                table: "Tokens",
                column: "ClassId");

            // TokenAuthentication.FindAsync looks up this column for each request that carries a
            // token, and reads a single row; the uniqueness makes that row the only match.
            migrationBuilder.CreateIndex(
                name: "IX_Tokens_Hash",
                table: "Tokens",
                column: "Hash",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Nothing refers to PairingCodes, ProgressDocuments or Results, so these three can go
            // first in any order.
            migrationBuilder.DropTable(
                name: "PairingCodes");

            migrationBuilder.DropTable(
                name: "ProgressDocuments");

            migrationBuilder.DropTable(
                name: "Results");

            // After Results, which refers to it, and before Children and Classes, to which it
            // refers itself.
            migrationBuilder.DropTable(
                name: "Tokens");

            // By now the progress documents, results and tokens that pointed at children are gone;
            // Classes and then Teachers follow for the same reason.
            migrationBuilder.DropTable(
                name: "Children");

            migrationBuilder.DropTable(
                name: "Classes");

            migrationBuilder.DropTable(
                name: "Teachers");
        }
    }
}
