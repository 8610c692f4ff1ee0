using Qor.Content;
using Qor.Engine;
using Qor.Speech;

namespace Qor.Navigation;

/// <summary>The in-memory view of the settings row, changed by the settings panel.</summary>
public sealed class QorSettings
{
    private readonly Func<Qor_DataBaseService?> database;
    private readonly QorGameManager? manager;

    public QorSettings(QorGameManager? manager = null, Func<Qor_DataBaseService?>? database = null)
    {
        this.manager = manager;
        this.database = database ?? (() => Qor_DataBaseService.Instance);
        getSettingsFromDatabase();
    }

    /// <summary>The settings row as last read; null when there is none (yet).</summary>
    public Qor_DB_Settings? settings { get; private set; }

    public void getSettingsFromDatabase() => Guard(() => settings = database()?.GetSettings());

    // A damaged copy met here is set aside like one met in play, and the panel goes on.
    private void Guard(Action work)
    {
        if (manager != null) manager.SurviveDamage(work);
        else work();
    }

    /// <summary>True when the row is held, reading it again first when it is not.</summary>
    public bool checkSettings()
    {
        if (settings != null) return true;
        getSettingsFromDatabase();
        return settings != null;
    }

    public void setTimedGameSpeed(float value) => ChangeHeld(s => s.TimedGameSpeed = value);

    public void setTimedWordSpeed(int value) => ChangeHeld(s => s.TimedWordSpeed = value);

    public void setMusic(bool value)
    {
        Guard(() => database()?.updateSettings_Music(value));
        if (manager != null) manager.playMusic = value;
        if (!value) QorAudioManager.Existing?.StopMusic();
        getSettingsFromDatabase();
    }

    /// <summary>Stores the volume and, while music plays, starts the same track again at it (a volume set on the source lasts one frame).</summary>
    public void setMusicVolume(float value)
    {
        Guard(() => database()?.updateSettings_MusicVolume(value));
        var audio = QorAudioManager.Existing;
        if (audio != null)
        {
            var playing = audio.m_activeMusic is { IsDestroyed: false, IsPlaying: true } ? audio.m_activeMusic : null;
            var clip = playing?.Clip;
            if (playing != null) audio.StopMusic();
            if (clip != null && manager is { playMusic: true }) audio.PlayMusic(clip, value);
        }
        getSettingsFromDatabase();
    }

    private void ChangeHeld(Action<Qor_DB_Settings> change)
    {
        if (!checkSettings())
        {
            Log.Warning("WARNING: SETTINGS NOT LOADED.");
            return;
        }
        change(settings!);
        Guard(() => database()?.updateSettings(settings!));
    }
}
