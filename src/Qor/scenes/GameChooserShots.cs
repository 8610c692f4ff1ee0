/*
 * Registers one scene per pairing of shot name and packet number, and each scene opens the game
 * chooser and steers it to the named screen. Building a scene first prepares the shared game
 * manager (packet, reset state, sample progress), then lets GameChooserScene create the screen,
 * and finally adds a ShotDriver. The driver's coroutine waits for the chooser to exist, then calls
 * the same handlers that the panels expose for clicks, pausing some frames between steps so each
 * panel can react before the next call.
 */
using System.Collections;
using Qor.Engine;
using Qor.Menus;
using Qor.Navigation;

namespace Qor.Scenes;

/// <summary>
/// The game chooser driven into one of its screens, for looking at it (scene browser,
/// screenshots): "GameChooser:course:2" is the course of packet 2. These scenes write a little
/// sample progress (a completed category, stars on the first levels) into the data folder,
/// so use a scratch data folder with them.
/// </summary>
public static class GameChooserShots
{
    public const string Prefix = "GameChooser:";
    /// <summary>
    /// Each name except "mode" has a matching case in Drive; "mode" falls through the switch and so
    /// leaves the chooser on the screen it starts with. A name added here without a case would
    /// behave the same way.
    /// </summary>
    public static readonly string[] Shots = ["mode", "course", "filters", "nofilters", "levels", "games", "instruction", "settings", "quit", "locked", "levelgames"];

    public static void Register(App app)
    {
        foreach (var shot in Shots)
            for (int packet = 1; packet <= 3; packet++)
            {
                // The lambda runs later, and a for loop shares one variable across its passes:
                // capturing packet directly would make every scene build with 4, the value that
                // ended the loop. The copies fix the values per registration.
                var (s, p) = (shot, packet);
                app.Scenes.Register($"{Prefix}{s}:{p}", scene => Build(scene, s, p));
            }
    }

    private static void Build(Scene scene, string shot, int packet)
    {
        var gm = QorServices.Ensure();
        gm.chosenPacket = packet;
        gm.ResetGameData();
        gm.lastState = null;
        // The one-time course hint would cover the screen being looked at.
        App.Current.Prefs.SetInt(QorGameManager.FirstViewKey, 0);
        SampleProgress(gm, packet);
        GameChooserScene.Build(scene);
        var driver = new SceneObject("ShotDriver").AddComponent<ShotDriver>();
        // Setting this after AddComponent is in time, because Drive reads Shot only after its
        // three-frame wait.
        driver.Shot = shot;
    }

    private static void SampleProgress(QorGameManager gm, int packet)
    {
        var db = gm.Database;
        if (db == null) return;
        var first = db.getSubChapterCategories(packet, 1, packet == 1 ? 0 : 1).FirstOrDefault();
        // Progress is written only where none exists, here and in the loop below, so opening
        // scenes repeatedly keeps earlier records.
        if (first != null && !db.IsCategoryCompletedForUser(first, gm.UserID)) db.CategoryCompleted(first, gm.UserID);
        int[] stars = [3, 2, 1];
        // Level numbers start at 1 and the array at 0, so level 1 gets 3, level 2 gets 2 and level
        // 3 gets 1.
        for (int nr = 1; nr <= stars.Length; nr++)
            if (db.getLevelWithPacketAndNrForUser(packet, nr, gm.UserID) == null)
                db.createLevel(new Content.Qor_DB_Level_Completed { packet = packet, levelNr = nr, completed = stars[nr - 1], idUser = gm.UserID });
    }

    private sealed class ShotDriver : Component
    {
        public string Shot = "mode";

        protected override void Start() => StartRoutine(Drive());

        private IEnumerator Drive()
        {
            yield return Wait.Frames(3);
            var gc = App.FindObjectOfType<QorGameChooser>();
            if (gc == null) yield break;
            // No spoken instruction while looking.
            gc.autoScreenInstructionsHasBeenPlayed = true;
            var course = gc.orderedGamesPnl;
            switch (Shot)
            {
                case "course":
                case "filters":
                case "nofilters":
                case "games":
                case "instruction":
                    gc.gameModeChooserPnl?.OrderedGamesClicked();
                    yield return Wait.Frames(2);
                    // Prefers a category with more than two visual filters, so the filter panel
                    // has something to show, and otherwise takes the first one. With no category
                    // at all the shot stops on the course screen.
                    var category = course?.chapterPanel?.AllCategories.FirstOrDefault(c => c._linkedCategory?.getFilters() is Words.QorCategoryFilterManager m && m.getVisualFilters().Count > 2)
                        ?? course?.chapterPanel?.AllCategories.FirstOrDefault();
                    if (category == null) break;
                    // This branch leaves before CategoryClicked, so the help appears over the
                    // course with the cursor set 30 units off the category's centre on both axes.
                    if (Shot == "instruction")
                    {
                        gc.InstructionClicked();
                        yield return Wait.Frames(1);
                        var help = category.Owner.GetComponent<QorInstructionHelp>();
                        if (help != null) gc.instructionPanel?.setInstructions(help);
                        gc.cursorImage?.Owner.SetActive(true);
                        if (gc.cursorImage != null) gc.cursorImage.Transform.WorldPosition = category.Transform.WorldRect.Center + new System.Numerics.Vector2(30, 30);
                        break;
                    }
                    category.CategoryClicked();
                    yield return Wait.Frames(2);
                    if (Shot is "filters" or "nofilters") gc.filterPanel?.openPanel();
                    // Clearing comes after openPanel, so "nofilters" shows the opened panel with
                    // its selection removed.
                    if (Shot == "nofilters") gc.filterPanel?.clearSelectedFilter();
                    if (Shot == "games") course?.NextClicked();
                    break;
                case "levels":
                case "locked":
                case "levelgames":
                    gc.gameModeChooserPnl?.AllGamesClicked();
                    yield return Wait.Frames(2);
                    // Picks the last level in the list, whereas "levelgames" opens the first.
                    if (Shot == "locked") gc.levelsPanel?.gameLevels.LastOrDefault()?.GetComponent<QorLevelPnl>()?.clicked();
                    if (Shot == "levelgames" && gc.levelsPanel?.gameLevels.FirstOrDefault()?.GetComponent<QorLevelPnl>()?._level is { } level)
                    {
                        gc.levelsPanel.LevelSelected(level);
                        yield return Wait.Frames(2);
                        // The end of the list, where the adult's word report stands.
                        for (var i = 0; i < 20; i++) gc.chooseGamePnl?.scrollDown();
                    }
                    break;
                case "settings":
                    gc.ShowSettings();
                    break;
                case "quit":
                    gc.QuitAppBtnClicked();
                    break;
            }
        }
    }
}
