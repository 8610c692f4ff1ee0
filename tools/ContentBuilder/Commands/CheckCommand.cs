/*
 * Compares the built assets and database with the content, prints a table by packet and returns 1
 * when there is a gap. Check collects messages in a general list and one list per packet and goes
 * on after a gap, so one run shows many. After the general tests it walks the packets: categories,
 * then words, then levels, which reuse the word records the categories prepared. The sounds met
 * and taught carry over from packet to packet, so their order matters. Many tests by ear need the
 * voice and are skipped without it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using ContentBuilder.Method;
using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using Qor.Words;
using Zeduvaviv.Reports;

namespace ContentBuilder.Commands;

/// <summary>
/// "check": verifies assets/ against content/ and prints a table per packet; any gap (a word
/// missing from its packet or without its clips, a letter no word part covers, a file that does
/// not parse, a level naming a missing category, a game naming an unknown scene, a resource the
/// code loads that is not there) makes the exit code non-zero.
/// </summary>
public sealed class CheckCommand : IBuilderCommand
{
    /// <summary>The scenes of the mini-games, as the games table names them.</summary>
    public static readonly string[] GameScenes =
    [
        "Letterverslinder", "Flatgebouw", "DeTijdTikt", "RivierOversteken", "Wonderlamp", "VakjesKleuren", "Letterrooster",
        "WoordPlakken", "Monsterspel", "Robots", "Sterrenmachine", "BitEetKoekjes", "BitSchietMetKruisboog", "Blokpuzzel",
        "BitWordtEenBal", "ZipVerdwijnt", "DongNiest", "Trapklimmen",
    ];

    /// <summary>Clips the program loads by a fixed name (menus, base game scene, the games).</summary>
    public static readonly string[] FixedClips =
    [
        "Sounds/Effects/juist", "Sounds/Effects/fout", "Sounds/Effects/YOUWON1", "Sounds/Effects/YOUWON2", "Sounds/Effects/YOUWON3",
        "Sounds/Effects/YOUWON4", "Sounds/Effects/YOUWON5", "Sounds/Effects/BackgroundMusic/SplashScreenMusic",
        "Sounds/Effects/hopNaarDeTop_Jump", "Sounds/Effects/tijdTikt_Tikking", "Sounds/Effects/tijdTikt_Signal", "Sounds/Effects/tijdTikt_Alarm",
        "Sounds/Effects/rivierOverSteken_springen", "Sounds/Effects/wonderlamp_Flute", "Sounds/Effects/epjes_jump",
        "Sounds/Effects/Robots-Zap", "Sounds/Effects/SterrenMachine_1", "Sounds/Effects/bitRolt", "Sounds/Effects/trapklimmen",
        "Sounds/Instructions/kies_jouw_traject", "Sounds/Instructions/vrij_spel_oefenspel", "Sounds/Instructions/wat_wil_je_oefenen",
    ];

    /// <summary>The targets of the letter games' confusion tables; their categories may hold only these.</summary>
    public static readonly string[] LetterTargets =
    [
        "a", "aa", "o", "oo", "e", "ee", "u", "uu", "i", "ie", "ei", "ij", "ui", "eu", "oe", "ou", "au", "m", "n", "l", "k", "h",
        "j", "t", "r", "f", "g", "b", "d", "v", "w", "s", "z", "p", "ch", "ng", "nk", "sch",
    ];

    /// <summary>
    /// A category linked to one of these may hold only entries from LetterTargets; Check reports
    /// any other word in it.
    /// </summary>
    static readonly string[] LetterGames = ["Letterverslinder", "Letterrooster"];

    /// <summary>The games that ask a word by its picture.</summary>
    public static readonly string[] PictureGames = ["Flatgebouw", "VakjesKleuren", "Monsterspel"];

    public string Name => "check";
    public string Summary => "verify assets/ against content/: a table per packet, exit code 1 on any gap [--verbose]";

    /// <summary>
    /// The command line's entry point; the overload below takes the writer, so a caller can catch
    /// the table instead of printing it.
    /// </summary>
    public int Run(string[] args, RepositoryPaths repo) => Run(args, repo, Console.Out);

    /// <summary>The check with its table written to <paramref name="output"/>.</summary>
    public int Run(string[] args, RepositoryPaths repo, TextWriter output)
    {
        var verbose = args.Contains("--verbose");
        // Log.ToConsole is static and shared with the rest of the process, so it is put back even
        // when Check throws.
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            return Check(repo, verbose, output);
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
    }

    /// <summary>
    /// Builds the key in SQL in the form the content uses: packet rank 1, chapter 0, subchapter 0
    /// and ABC "a" give "100-a". The keys are compared as text with the released ones, so the form
    /// must stay the same on both sides.
    /// </summary>
    static List<(int Id, string Key)> CategoryIdsOf(SQLite.SQLiteConnection db) =>
        [.. db.Query<CategoryKeyRow>("SELECT c.id AS Id, p.Rank || c.Chapter || c.SubChapter || '-' || c.ABC AS CategoryKey FROM Qor_DB_Category c JOIN Qor_DB_Packet p ON p.id = c.id_Packet")
            .Select(r => (r.Id, r.CategoryKey))];

    /// <summary>
    /// Completion marks travel by category id in synchronisation documents, which a computer not
    /// yet updated writes in its own ids: an id that names another category than it did in a
    /// released version, or a category that moved to another id, would move children's marks.
    /// </summary>
    public static IEnumerable<string> CategoryIdGaps(IReadOnlyCollection<(int Id, string Key)> released, IReadOnlyCollection<(int Id, string Key)> built)
    {
        // One lookup for each direction. ToDictionary throws on a repeated id or key, so both must
        // be unique in the built list.
        var keyOf = built.ToDictionary(c => c.Id, c => c.Key);
        var idOf = built.ToDictionary(c => c.Key, c => c.Id, StringComparer.Ordinal);
        foreach (var (id, key) in released)
        {
            // Suppose 100-a was released with id 5. If id 5 now names 100-b, the first message
            // comes; if id 5 is unused and 100-a has id 9, the second. When both hold only the
            // first is given. A released category that is gone, with its id unused, gives no
            // message.
            if (keyOf.TryGetValue(id, out var now) && now != key)
                yield return $"category id {id} named {key} in a released version and names {now} now: the marks of synchronised copies would move (keep each category's id, {CategoryIds.File})";
            else if (idOf.TryGetValue(key, out var moved) && moved != id)
                yield return $"category {key} had id {id} in a released version and has id {moved} now: the marks of synchronised copies would be lost (keep each category's id, {CategoryIds.File})";
        }
        // The other direction: categories in the database that the released list does not know
        // yet. They are sorted by id so that the messages come in a steady order.
        var recorded = released.Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var (id, key) in built.Where(c => !recorded.Contains(c.Key)).OrderBy(c => c.Id))
            yield return $"category {key} (id {id}) is not in {CategoryIds.File}: add it, so that later content keeps its id";
    }

    /// <summary>
    /// Filled by the query above, which matches columns to properties by name, so the aliases Id
    /// and CategoryKey have to agree with these.
    /// </summary>
    sealed class CategoryKeyRow { public int Id { get; set; } public string CategoryKey { get; set; } = ""; }

    /// <summary>
    /// Takes a resource path without extension and is satisfied by any extension the resource
    /// loader knows.
    /// </summary>
    static bool Clip(string assets, string path) => ResourceLoader.ClipExtensions.Any(e => File.Exists(Path.Combine(assets, path + e)));
    static bool Text(string assets, string path) => ResourceLoader.TextExtensions.Any(e => File.Exists(Path.Combine(assets, path + e)));
    /// <summary>
    /// The first extension in the loader's order that exists wins. Null means no file was found,
    /// which callers report as a gap or turn into an empty text.
    /// </summary>
    static string? ReadText(string assets, string path) =>
        ResourceLoader.TextExtensions.Select(e => Path.Combine(assets, path + e)).Where(File.Exists).Select(File.ReadAllText).FirstOrDefault();

    /// <summary>
    /// Returns 0 without gaps, else 1. Most tests add a message and go on, but sources that cannot
    /// be loaded still end the check with an exception.
    /// </summary>
    int Check(RepositoryPaths repo, bool verbose, TextWriter output)
    {
        var s = MethodSources.Load(repo.Content);
        var assets = repo.Assets;
        var general = new List<string>();
        var splitter = new WordPartSplitter(s.WordParts);

        // The shipped database, read through the program's own service from a copy (opening migrates).
        var dbFile = Path.Combine(assets, Qor_DataBaseService.DefaultDatabaseName);
        // Stays null when the file is missing. The tests that need it are then skipped, apart from
        // the count of games, which becomes 0 and is reported for each packet.
        Qor_DataBaseService? db = null;
        var copyDir = Directory.CreateTempSubdirectory("qor-check-");
        if (File.Exists(dbFile))
        {
            File.Copy(dbFile, Path.Combine(copyDir.FullName, Qor_DataBaseService.DefaultDatabaseName));
            // The service works on the copy, while the stamp and the category ids below are read
            // from the file in assets, opened read-only. Migrating the copy therefore cannot
            // change what those two tests see.
            db = Qor_DataBaseService.OpenFile(Path.Combine(copyDir.FullName, Qor_DataBaseService.DefaultDatabaseName));
            var version = db.GetSettings()?.AppVersion;
            // Without a settings row the version is null, which also differs from the current one
            // and is reported.
            if (version != ContentSchema.CurrentVersion) general.Add($"settings row stamped '{version}', not '{ContentSchema.CurrentVersion}'");
            // The stamp is how an installed copy learns that there is new content to take in.
            using (var raw = new SQLite.SQLiteConnection(dbFile, SQLite.SQLiteOpenFlags.ReadOnly))
                if (raw.QueryScalars<string>("SELECT Stamp FROM Qor_DB_ContentStamp").FirstOrDefault() != BuildCommand.DatabaseStamp(repo.Content))
                    general.Add("assets/Qor_DB.db was built from other content than content/ holds (run build): the computers that have the program would not get it");
                else general.AddRange(CategoryIdGaps(CategoryIds.Released(repo.Content), CategoryIdsOf(raw)));
        }
        else general.Add("assets/Qor_DB.db is missing (run build)");

        // A part needs both a phoneme, from which its sound is made, and a clip; each is reported
        // on its own.
        foreach (var part in s.WordParts)
        {
            if (!s.Phonemes.ContainsKey(part)) general.Add($"word part '{part}' has no sound in phonemes.tsv");
            if (!Clip(assets, ClipPlan.Sounds + part)) general.Add($"word part '{part}' has no clip {ClipPlan.Sounds}{part}");
        }
        // Joins the clips with fixed names to those named by the content's spoken instructions, so
        // a new instruction is checked without a change here.
        foreach (var c in FixedClips.Concat(s.SpokenInstructions.Select(i => "Sounds/Instructions/" + i.Name)))
            if (!Clip(assets, c)) general.Add($"clip {c} is missing");
        foreach (var g in s.Games)
            if (!Clip(assets, "Sounds/Instructions/" + g.SceneName)) general.Add($"spoken instruction of {g.SceneName} is missing");
        // A missing folder counts as no tracks instead of throwing, and so ends up as a gap in the
        // next test.
        var music = Directory.Exists(Path.Combine(assets, "Sounds/Music"))
            ? Directory.EnumerateFiles(Path.Combine(assets, "Sounds/Music")).Count(f => ResourceLoader.ClipExtensions.Contains(Path.GetExtension(f)))
            : 0;
        if (music < 3) general.Add($"only {music} background tracks under Sounds/Music/");
        if (!Text(assets, "WordParts/WordParts")) general.Add("WordParts/WordParts is missing");
        general.AddRange(ContentBuilder.Art.ArtCatalog.Gaps(repo.Content, assets, s.Games.Select(g => g.SceneName)));
        // The keys the program treats specially must exist.
        foreach (var key in new[] { "100-a", "100-b", "100-c", "110-a", "110-b" })
            if (s.Packets.SelectMany(p => p.Categories).All(c => c.Key != key)) general.Add($"category {key} is missing");

        // Starts a headless program to ask for the names, so it is done once, before the loop over
        // the games.
        var registered = RegisteredScenes();
        foreach (var g in s.Games)
        {
            // A scene the program registers, or one of the game scenes still being built.
            if (!registered.Contains(g.SceneName) && !GameScenes.Contains(g.SceneName))
                general.Add($"game '{g.Name}' names the scene '{g.SceneName}', which the program does not register");
            var instr = ReadText(assets, "Instructions/Games/" + g.SceneName);
            // ParseInstruction also reports a null text, so the else branch runs only with a text,
            // which is why instr! holds there. Singleline lets the header run over several lines;
            // only the first HEADER is compared.
            if (ParseInstruction(instr) is { } p) general.Add($"Instructions/Games/{g.SceneName}: {p}");
            // The teacher's report names a game as its card does.
            else if (Regex.Match(instr!, "<HEADER>(.*?)</HEADER>", RegexOptions.Singleline) is { Success: true } header
                     && header.Groups[1].Value.Trim() != GameTitles.Of(g.Name))
                general.Add($"game '{g.Name}' is called '{GameTitles.Of(g.Name)}' in the teacher's report but '{header.Groups[1].Value.Trim()}' on its card");
        }

        var other = Path.Combine(repo.Content, "instructions", "other");
        if (Directory.Exists(other))
            foreach (var f in Directory.EnumerateFiles(other, "*.xml", SearchOption.AllDirectories))
            {
                // The source folder only supplies the names: other/A/b.xml is looked up as
                // Instructions/A/b in assets, so it is the built file that gets parsed. The last
                // four characters are ".xml".
                var path = "Instructions/" + Path.GetRelativePath(other, f).Replace('\\', '/')[..^4];
                if (ParseInstruction(ReadText(assets, path)) is { } problem) general.Add($"{path}: {problem}");
            }

        general.AddRange(WordingGaps(repo.Content, s));
        var pronunciation = Pronunciation.Load(repo.Content);
        // Without espeak-ng this is one general gap, and the tests guarded by voice are left out,
        // so the exit code is 1 even if nothing else is found.
        var voice = Pronunciation.Available();
        if (!voice) general.Add("espeak-ng is not installed: the words cannot be compared by ear (apt-get install espeak-ng)");
        else
        {
            // Asks for the words and sounds in one go before they are looked up singly below.
            // Double square brackets make espeak-ng read phonemes instead of spelling, and Heard
            // has to write its keys in the same way.
            pronunciation.Prefetch(s.Packets.SelectMany(p => p.Words).Select(w => w.Say).Concat(s.Phonemes.Values.Select(v => "[[" + v + "]]")));
            general.AddRange(MethodRules.SoundsSaidAlike(s.Phonemes, pronunciation.Heard));
            // A clip made from an older recipe says what the content no longer says.
            var manifest = BuildCommand.ReadManifest(assets);
            // Uses the same RecipeHash as the build, so a difference means the recipe has changed
            // since the clip was made. Recordings have no recipe and are passed over, as are clips
            // the manifest does not list.
            var stale = ClipPlan.For(s).Where(c => manifest.TryGetValue(c.Path, out var h)
                                                 && !h.StartsWith("recorded:", StringComparison.Ordinal) && h != BuildCommand.RecipeHash(c)).ToList();
            // One message for all of them, with the total and the first five names, so that a
            // large change does not flood the report.
            if (stale.Count > 0)
                general.Add($"{stale.Count} clips were made before their content changed (run build): {string.Join(" ", stale.Take(5).Select(c => c.Path[..^4]))}");
        }
        // The letters' sounds as written for the voice: the voice itself devoices a v said alone.
        general.AddRange(MethodRules.SameSoundLookAlikes(Qor.Framework.QorLookAlikes.Table, s.Phonemes));
        general.AddRange(MethodRules.UnknownSameSounds(s.Phonemes, Qor.Framework.QorLookAlikes.SoundsAlike));
        // The sound of a consonant letter as it stands in a word (d, not d@).
        string? LetterSound(string letter) =>
            letter.Length == 1 && s.Phonemes.TryGetValue(letter, out var ph) && !Pronunciation.IsVowel(ph) ? ph.Split(':', '@')[0] : null;
        // The sounds brought by the packets before the current one. It grows only when a packet is
        // finished, whereas metSoFar below grows with each category.
        var taughtBefore = new HashSet<string>(StringComparer.Ordinal);
        var hyphenator = Hyphenator.Load(repo.Content);

        var pictures = ReadPictures(repo.Content);
        var metSoFar = new HashSet<string>(StringComparer.Ordinal);
        var pictureOf = ContentBuilder.Art.ArtCatalog.PictureMap(repo.Content);
        var rows = new List<string[]>();
        // Notes only: they are not counted in the total and do not affect the exit code.
        var warnings = new List<string>();
        var perPacket = new Dictionary<int, List<string>>();
        foreach (var p in s.Packets)
        {
            var gaps = new List<string>();
            // The dictionary holds the same list object as gaps, so messages added later in this
            // round are there when the lists are printed.
            perPacket[p.Rank] = gaps;
            var packetWords = p.Words.Select(w => w.Text).ToHashSet(StringComparer.Ordinal);
            // A word may be listed twice in a packet; the first entry's Say is used. ToDictionary
            // without the grouping would throw on the second.
            var sayOf = p.Words.GroupBy(w => w.Text).ToDictionary(g => g.Key, g => g.First().Say, StringComparer.Ordinal);
            // A letter or letter group is spoken as its sound, a word as the voice reads it.
            string[] Heard(string word) => !voice ? [word]
                : s.Phonemes.TryGetValue(word, out var sound) ? pronunciation.Heard("[[" + sound + "]]")
                : pronunciation.Heard(sayOf.GetValueOrDefault(word, word));
            // What a filter's entries must keep to: fair by ear, enough pairs, only sounds heard.
            void CheckEntries(string where, MethodCategory c, QorCategoryFilter f, List<QorFilteredWord> entries)
            {
                gaps.AddRange(MethodRules.MisreadLetterGaps(where, f._filterType, entries.SelectMany(e => e._words).Select(w => w.disc_word ?? ""),
                    f._filterValues ?? [], w => splitter.Split(w)));
                // The letter test above works on spelling alone. The rest compares sounds, and
                // without the voice Heard returns the written word, which says nothing about how
                // it sounds.
                if (!voice) return;
                var pairs = MethodRules.Pairs(entries).ToList();
                // A minimum number of pairs is asked only where the category makes pairs and the
                // filter is neither None nor Cluster. The pairs that do exist are compared by ear
                // in any case.
                var pairing = c.MakePairs && f._filterType is not (QorFilterTypes.FilterOptions.None or QorFilterTypes.FilterOptions.Cluster);
                if (pairing && MethodRules.TooFewPairs(where, pairs.Count) is { } few) gaps.Add(few);
                gaps.AddRange(MethodRules.PairGaps(where, f._filterType, pairs, Heard));
                if (c.AuditieveSynthese)
                    gaps.AddRange(MethodRules.UnheardLetterGaps(where, f._filterType, entries.SelectMany(e => e._words).Select(w => w.disc_word ?? ""),
                        f._filterValues ?? [], Heard, LetterSound));
            }
            // Gathers the words selected in the levels of this packet, to be compared with the
            // words of its categories once all levels have been read.
            var levelWordsOfPacket = new HashSet<string>(StringComparer.Ordinal);
            // Empty when there is no database; the tests that use it look at db first, so words
            // are not reported as missing then.
            var dbWords = db?.GetWordsLinkedToPacketRank(p.Rank).Select(w => w.disc_word ?? "").ToHashSet(StringComparer.Ordinal) ?? [];
            // Filled while going through the categories and read in the word loop after it, where
            // these words need extra clips.
            var synthesis = new HashSet<string>(StringComparer.Ordinal);
            var clips = 0;
            // Holds only categories found once in the database and with a filter file. The level
            // loop skips the others, whose gap has been reported here already.
            var categoryWords = new Dictionary<string, (List<Qor_DB_View_WordsOfPackets> Records, QorOrderedGames_Category Element)>();

            // The order counts, because metSoFar grows along the way: 100-a comes before 100-b,
            // and that before 110-a.
            foreach (var c in p.Categories.OrderBy(c => c.Key, StringComparer.Ordinal))
            {
                // A missing file becomes an empty text and so an empty list, which the test on
                // words.Count reports.
                var words = MethodSources.SplitEntries(ReadText(assets, Qor_DB_Category.WordsFolder + c.Key) ?? "");
                // A category without a list of new sounds is left out of this test and adds
                // nothing to what has been met.
                if (c.NewSounds != null)
                {
                    // A category reads only the letters and sounds met in it and before it.
                    metSoFar.UnionWith(c.NewSounds);
                    foreach (var w in words)
                    {
                        // Null stands for a letter that no word part covers; the word loop reports
                        // those. If only m and a have been met and a word splits into m, aa and n,
                        // the message names aa and n.
                        var unmet = splitter.Split(w).Where(x => x != null && !metSoFar.Contains(x)).Distinct().ToList();
                        if (unmet.Count > 0) gaps.Add($"{c.Key}: '{w}' uses {string.Join(" ", unmet)}, not met by then");
                    }
                }
                if (words.Count == 0) gaps.Add($"{c.Key}: word file missing or empty");
                // One message covers both cases: the word is absent from the packet's word list,
                // or it is there but not linked to the packet in the database.
                foreach (var w in words.Where(w => !packetWords.Contains(w) || (db != null && !dbWords.Contains(w))))
                    gaps.Add($"{c.Key}: word '{w}' is not in packet {p.Rank}");
                if (c.AuditieveSynthese) synthesis.UnionWith(words);
                if (voice && (c.Chunks || c.AuditieveSynthese))
                    gaps.AddRange(MethodRules.UnslicedSyllables(c.Key, words, w => SpokenSyllables.Written(hyphenator, w),
                        w => pronunciation.Phonemes(sayOf.GetValueOrDefault(w, w))));
                // The letter reviews play against the look-alike table, not against each other.
                if (voice && c.Chapter != 0) gaps.AddRange(MethodRules.HomophoneGaps(c.Key, words, Heard));
                gaps.AddRange(ContentBuilder.Art.ArtCatalog.SharedPictures(c.Key, words, pictureOf));
                var filters = ReadText(assets, Qor_DB_Category.FiltersFolder + c.Key);
                if (filters == null) gaps.Add($"{c.Key}: filter definition missing");
                else
                {
                    QorCategoryFilterManager.Parse(c.Key, filters, out var problem);
                    if (problem != null) gaps.Add($"{c.Key}: filter definition does not parse: {problem}");
                }
                if (ParseInstruction(ReadText(assets, Qor_DB_Category.InstructionsFolder + c.Key)) is { } ip) gaps.Add($"{c.Key}: instruction {ip}");
                var rowsOfKey = db?.getCategoryByString(p.Rank, c.Chapter, c.SubChapter, c.Abc);
                // Both no row and several rows are gaps. The branch after it relies on exactly one
                // row when it takes rowsOfKey[0].
                if (db != null && (rowsOfKey?.Count ?? 0) != 1) gaps.Add($"{c.Key}: not in the database once");
                else if (db != null && filters != null)
                {
                    // Every filter a teacher can choose must give the games something to play.
                    var records = db.GetWordsFromDiscFromPacketRank(words, p.Rank);
                    // The filters work on a category element as well as on word records, so one is
                    // made from the database row. Both are kept in categoryWords for the levels.
                    var element = new QorOrderedGames_Category();
                    element.setCategory(rowsOfKey![0]);
                    categoryWords[c.Key] = (records, element);
                    foreach (var f in QorCategoryFilterManager.Parse(c.Key, filters, out _))
                    {
                        f.SetFilterType(f);
                        var entries = f.PopulateFilters(records, element, QorFilterTypes.FilterOptions.Dummy, null, true);
                        CheckEntries($"{c.Key}: filter '{f._text}'", c, f, entries);
                        // No entries is a gap. One or two are a gap too, except in chapter 0, the
                        // letter reviews, where they only give a note. Three or more pass.
                        if (entries.Count == 0) gaps.Add($"{c.Key}: filter '{f._text}' selects no words");
                        // A word filter of two words makes a game of the same two turns; the letter reviews may hold two letters.
                        else if (entries.Count < 3 && c.Chapter != 0) gaps.Add($"{c.Key}: filter '{f._text}' gives only {entries.Count} words");
                        else if (entries.Count < 3) warnings.Add($"{c.Key}: filter '{f._text}' gives only {entries.Count} entries");
                    }
                }
                // A missing entry and an empty list are the same gap, and the tests on the linked
                // games are skipped then.
                if (!p.Links.TryGetValue(c.Key, out var linked) || linked.Length == 0) gaps.Add($"{c.Key}: no games linked");
                else
                {
                    // A linked scene has to belong to a game that lists this packet.
                    // DatabaseBuilder leaves other scenes out of the links, so a mistyped name
                    // would otherwise simply lose its game.
                    foreach (var sc in linked.Where(sc => s.Games.All(g => g.SceneName != sc || !g.Packets.Contains(p.Rank))))
                        gaps.Add($"{c.Key}: linked to '{sc}', which is not a game of packet {p.Rank}");
                    if (linked.Intersect(LetterGames).Any())
                        foreach (var w in words.Where(w => !LetterTargets.Contains(w)))
                            gaps.Add($"{c.Key}: '{w}' is played in a letter game but has no look-alike letters there");
                    var pictureGames = linked.Intersect(PictureGames).ToList();
                    // Words need a picture only when the category is linked to a game that asks by
                    // picture.
                    if (pictureGames.Count > 0) gaps.AddRange(MethodRules.WordsWithoutPicture(c.Key, words, pictures));
                }
            }

            foreach (var w in p.Words)
            {
                // The split works on the spoken form, which may differ from the written text; that
                // is why the message names both.
                var pieces = splitter.Split(WordPartSplitter.SpokenForm(w));
                if (pieces.Any(x => x == null)) gaps.Add($"word '{w.Text}': a letter of '{WordPartSplitter.SpokenForm(w)}' is not covered by the word parts");
                // Each word needs its spoken clip and its sounds. A word of an auditory synthesis
                // category also needs the synthesis clip, and two halves, ending in 01 and 02, if
                // it has at least two parts; a single part cannot be divided.
                var needed = new List<string> { ClipPlan.Words + w.Text, ClipPlan.Sounds + w.Text };
                if (synthesis.Contains(w.Text))
                {
                    needed.Add(ClipPlan.Synthesis + w.Text);
                    if (pieces.Count >= 2) needed.AddRange([ClipPlan.Halves + w.Text + "01", ClipPlan.Halves + w.Text + "02"]);
                }
                foreach (var n in needed)
                {
                    // Counts the clips that were found; this is the number in the table's clips
                    // column, and the missing ones appear as gaps.
                    if (Clip(assets, n)) clips++;
                    else gaps.Add($"word '{w.Text}': clip {n} is missing");
                }
                if (db != null && !dbWords.Contains(w.Text)) gaps.Add($"word '{w.Text}' is not in packet {p.Rank} of the database");
            }

            var levelsText = ReadText(assets, $"Levels/levels-{p.Rank}");
            var levelCount = 0;
            if (levelsText == null) gaps.Add($"Levels/levels-{p.Rank} is missing");
            else
            {
                // The levels manager reports its problems through the log, so the log is captured
                // while it reads. Lines are picked by the words "Problem" and "levels", case
                // included; if its messages are reworded, this test has to follow.
                var log = Log.Capture();
                // Loaded with a store that knows no completed levels, so that no user's progress
                // is needed.
                var levels = new QorLevelsManager($"Levels/levels-{p.Rank}", levelsText, new NoProgress(), 0, p.Rank);
                levelCount = levels.getLevels().Count;
                foreach (var line in log.Lines.Where(l => l.Contains("Problem") || l.Contains("levels")))
                    gaps.Add($"levels-{p.Rank}: {line}");
                log.Dispose();
                var keys = p.Categories.Select(c => c.Key).ToHashSet();
                // A level's words play together: no two of them may show the same picture.
                foreach (var lv in levels.getLevels())
                    gaps.AddRange(ContentBuilder.Art.ArtCatalog.SharedPictures($"level {lv.getText()}",
                        lv.getCategoriesWithFilters().Keys.SelectMany(k => MethodSources.SplitEntries(ReadText(assets, Qor_DB_Category.WordsFolder + k) ?? "")), pictureOf));
                // Starts from the earlier packets and grows level by level, so a level is judged
                // by what has been taught up to and including itself.
                var taught = new HashSet<string>(taughtBefore, StringComparer.Ordinal);
                foreach (var lv in levels.getLevels())
                {
                    var where = $"level {lv.getText()}";
                    var levelWords = new List<string>();
                    // The sounds of all the level's categories are added before any word is
                    // tested, so a word may use a sound that another category of the same level
                    // brings.
                    foreach (var key in lv.getCategoriesWithFilters().Keys)
                        if (p.Categories.FirstOrDefault(c => c.Key == key)?.NewSounds is { } brought) taught.UnionWith(brought);
                    foreach (var (key, levelFilters) in lv.getCategoriesWithFilters())
                    {
                        if (!keys.Contains(key))
                        {
                            gaps.Add($"level {lv.getText()}: names the missing category {key}");
                            continue;
                        }
                        // The category exists but had no usable database row or filter file, which
                        // has already been reported above.
                        if (!categoryWords.TryGetValue(key, out var cw)) continue;
                        var entries = 0;
                        var category = p.Categories.First(c => c.Key == key);
                        foreach (var f in levelFilters)
                        {
                            f.SetFilterType(f);
                            var selected = f.PopulateFilters(cw.Records, cw.Element, QorFilterTypes.FilterOptions.Dummy, null, true);
                            // Added up over the filters of one category. A filter that selects
                            // nothing is accepted here as long as another one of that category
                            // selects something; a category without filters is not reported
                            // either.
                            entries += selected.Count;
                            levelWords.AddRange(selected.SelectMany(e => e._words).Select(w => w.disc_word ?? ""));
                            CheckEntries($"{where}: {key} '{f._text}'", category, f, selected);
                        }
                        if (levelFilters.Count > 0 && entries == 0) gaps.Add($"{where}: the filters of {key} select no words");
                    }
                    levelWordsOfPacket.UnionWith(levelWords);
                    if (MethodRules.TooFewWords(where, levelWords) is { } few) gaps.Add(few);
                    if (voice) gaps.AddRange(MethodRules.HomophoneGaps(where, levelWords, Heard));
                    // Compares the selected words with taught, which by now includes this level's
                    // own sounds.
                    gaps.AddRange(MethodRules.UntaughtGaps(where, levelWords, taught,
                        w => splitter.Split(w)));
                }
                // Every word of the course is also met in the levels.
                gaps.AddRange(MethodRules.WordsInNoLevel(p.Categories.Where(c => c.Chapter != 0)
                    .SelectMany(c => MethodSources.SplitEntries(ReadText(assets, Qor_DB_Category.WordsFolder + c.Key) ?? "").Select(w => (c.Key, w))), levelWordsOfPacket));
                // Tested only when the level file exists; a missing file has its own message.
                if (levelCount < 20) gaps.Add($"levels-{p.Rank}: only {levelCount} levels");
            }
            // Done after the levels, so that during a packet taughtBefore holds only what earlier
            // packets brought. Moved up, it would let a first level use sounds that come later.
            foreach (var c in p.Categories) if (c.NewSounds != null) taughtBefore.UnionWith(c.NewSounds);
            var games = db?.GetGamesLinkedToPacketRank(p.Rank).Count ?? 0;
            if (games == 0) gaps.Add($"packet {p.Rank} has no games in the database");
            // The cells must be in the order of the header printed below. The number of gaps is
            // taken here, so a test added after this line would be missing from the table though
            // it still counts in the total.
            rows.Add([p.Rank.ToString(CultureInfo.InvariantCulture), p.Words.Count.ToString(CultureInfo.InvariantCulture), p.Categories.Count.ToString(CultureInfo.InvariantCulture), levelCount.ToString(CultureInfo.InvariantCulture), games.ToString(CultureInfo.InvariantCulture), clips.ToString(CultureInfo.InvariantCulture), gaps.Count.ToString(CultureInfo.InvariantCulture)]);
        }
        // The database has to be closed before the folder with its copy goes, since Windows does
        // not delete an open file.
        db?.Dispose();
        copyDir.Delete(true);

        output.WriteLine($"{"packet",-7} {"words",6} {"categories",11} {"levels",7} {"games",6} {"clips",6} {"missing",8}");
        foreach (var r in rows) output.WriteLine($"{r[0],-7} {r[1],6} {r[2],11} {r[3],7} {r[4],6} {r[5],6} {r[6],8}");
        output.WriteLine($"game scenes registered by the program: {s.Games.Count(g => registered.Contains(g.SceneName))} of {s.Games.Count}");
        output.WriteLine($"{"general",-7} {"",6} {"",11} {"",7} {"",6} {"",6} {general.Count,8}");
        // At most 40 messages for each packet are printed unless --verbose is given; the total
        // below still counts them all.
        foreach (var (rank, gaps) in perPacket)
            foreach (var g in gaps.Take(verbose ? int.MaxValue : 40)) output.WriteLine($"  packet {rank}: {g}");
        foreach (var g in general) output.WriteLine("  " + g);
        if (verbose) foreach (var w in warnings) output.WriteLine("  note: " + w);
        else if (warnings.Count > 0) output.WriteLine($"  {warnings.Count} notes: filters with few entries (--verbose lists them)");
        // Adds the general and the packet gaps. This sum alone decides the closing line and the
        // exit code.
        var total = general.Count + perPacket.Values.Sum(g => g.Count);
        output.WriteLine(total == 0 ? "check: no gaps" : $"check: {total} gap(s)");
        return total == 0 ? 0 : 1;
    }

    /// <summary>The texts a child or adult reads or hears, held to one word for one thing (content/wording.tsv).</summary>
    static IEnumerable<string> WordingGaps(string content, MethodSources s)
    {
        // The file is optional; without it there are no wording rules and no gaps.
        var file = Path.Combine(content, "wording.tsv");
        if (!File.Exists(file)) return [];
        // A row with a single column gets an empty second value, so the list can be passed on as
        // pairs.
        var wording = MethodSources.Rows(file).Select(r => (r[0], r.Length > 1 ? r[1] : "")).ToList();
        // Pairs each text with a name that tells in the message where it stands: the relative path
        // for a file, a short description for spoken instructions, titles, game descriptions and
        // word lists. The sources are read here, not the built assets.
        var texts = Directory.EnumerateFiles(content, "instruction.xml", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(content, "instructions"), "*.xml", SearchOption.AllDirectories))
            .Select(f => (Path.GetRelativePath(content, f), File.ReadAllText(f)))
            .Concat(s.SpokenInstructions.Select(i => ($"spoken instruction {i.Name}", i.Text)))
            .Concat(s.Packets.SelectMany(p => p.Categories).Select(c => ($"title of {c.Key}", c.Title)))
            .Concat(s.Games.Select(g => ($"description of {g.SceneName}", g.Disc)))
            .Concat(s.Packets.SelectMany(p => p.Categories).Select(c =>
                ($"words of {c.Key}", File.ReadAllText(Path.Combine(c.Folder(content), "words.txt")))));
        return texts.SelectMany(t => MethodRules.WordingGaps(t.Item1, t.Item2, wording));
    }

    /// <summary>The scene names the program registers at start-up.</summary>
    static HashSet<string> RegisteredScenes()
    {
        // An empty temporary folder serves as resource root and data folder, so the names do not
        // depend on the assets under test and no real user data is involved.
        var data = Directory.CreateTempSubdirectory("qor-scenes-");
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder.
            using var host = new HeadlessHost(new AppOptions { ResourceRoot = data.FullName, DataFolder = data.FullName });
            Qor.Scenes.SceneCatalog.RegisterAll(host.App);
            return host.App.Scenes.RegisteredNames.ToHashSet(StringComparer.Ordinal);
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>Null when the instruction file reads as the instruction panel reads it, else the problem.</summary>
    public static string? ParseInstruction(string? text)
    {
        if (text == null) return "file missing";
        try
        {
            // A bare ampersand is not valid XML, so "maan & roos" would fail without the
            // replacement. An entity is escaped as well: "&lt;" is then read as those four
            // characters.
            var doc = XDocument.Parse(text.Replace("&", "&amp;"));
            var blocks = doc.Descendants("INSTRUCTIONS").ToList();
            if (blocks.Count == 0) return "has no INSTRUCTIONS element";
            // Each block needs all four as direct children, though they may be empty. The first
            // one missing ends the search, so one call gives one problem.
            foreach (var b in blocks)
                foreach (var child in new[] { "HEADER", "HEADERBODY", "SUBHEADER", "SUBHEADERBODY" })
                    if (b.Element(child) == null) return $"INSTRUCTIONS without {child}";
            return null;
        }
        catch (XmlException e)
        {
            // Only XML errors become a message; any other exception goes on to the caller.
            return "does not parse: " + e.Message;
        }
    }

    /// <summary>
    /// The words in the first column of the picture map. Without the map the set is empty instead
    /// of an exception being thrown.
    /// </summary>
    static HashSet<string> ReadPictures(string content)
    {
        var map = Path.Combine(content, "art", "word-pictures.tsv");
        return File.Exists(map) ? MethodSources.Rows(map).Select(r => r[0]).ToHashSet(StringComparer.Ordinal) : [];
    }

    /// <summary>
    /// Lets the levels manager run without a user: no level is ever found completed, and updates
    /// are dropped.
    /// </summary>
    sealed class NoProgress : IQorLevelStore
    {
        public Qor_DB_Level_Completed? getLevelWithPacketAndNrForUser(int packet, int nr, int userId) => null;
        public void updateLevel(Qor_DB_Level_Completed level) { }
        public void createLevel(Qor_DB_Level_Completed level) { }
    }
}
