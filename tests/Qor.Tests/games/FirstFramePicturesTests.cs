using Qor.Engine;
using Qor.Framework;
using Qor.Navigation;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

/// <summary>
/// A game's first drawn frame holds only the big pictures it goes on showing: a screen-sized
/// picture the base game is built with and the game replaces at its start would be uploaded
/// for one frame and held beside the game's own (8 MiB each in the window).
/// </summary>
public sealed class FirstFramePicturesTests
{
    public static readonly string[] Names =
    [
        "Letterverslinder", "DeTijdTikt", "VakjesKleuren", "Flatgebouw", "DongNiest", "Trapklimmen", "Robots", "BitSchietMetKruisboog", "RivierOversteken",
        "Wonderlamp", "BitWordtEenBal", "ZipVerdwijnt", "Letterrooster", "Sterrenmachine", "WoordPlakken", "Blokpuzzel", "Monsterspel", "BitEetKoekjes",
    ];

    public static TheoryData<string> Games => new(Names);

    [Theory]
    [MemberData(nameof(Games))]
    public async Task The_first_frame_draws_no_big_picture_that_the_started_game_no_longer_shows(string scene)
    {
        await using var s = await GameSession.StartAsync();
        Assert.Null(QorGameSession.Prepare(s.App, scene, 1));
        s.App.Scenes.LoadNow(QorBaseGameScene.Name);
        var first = BigPicturesDrawn(s.App);
        for (int i = 0; i < 3; i++) s.Host.Step();
        var started = BigPicturesDrawn(s.App);
        Assert.Empty(first.Except(started));
    }

    private static SortedSet<string> BigPicturesDrawn(App app)
    {
        var recorder = new BigPictures();
        app.Render(recorder);
        return recorder.Big;
    }

    private sealed class BigPictures : PictureRecorder
    {
        private const long BigBytes = 1 << 20;
        public SortedSet<string> Big { get; } = new(StringComparer.Ordinal);
        public override void DrawSprite(Sprite sprite, Rect source, Rect dest, float rotationDegrees, Color tint)
        {
            if (4L * sprite.Width * sprite.Height >= BigBytes) Big.Add(sprite.ResourcePath);
        }
    }
}
