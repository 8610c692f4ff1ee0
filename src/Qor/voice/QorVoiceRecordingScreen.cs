using System.Numerics;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus;
using Qor.Navigation;
using Qor.Words;
using System.Globalization;

namespace Qor.Voice;

/// <summary>What the recording screen goes through.</summary>
public enum VoiceScreenMode
{
    /// <summary>Every clip one category needs.</summary>
    Category,
    /// <summary>Every clip of a level's categories.</summary>
    Level,
    /// <summary>The clips of the packet that still play the synthetic voice.</summary>
    StillSynthetic,
    /// <summary>The spoken instructions.</summary>
    Instructions,
}

/// <summary>
/// The adult's recording screen: a packet and a category (or what is still synthetic, or the
/// instructions), one clip at a time with its word, picture and guidance, the synthetic clip
/// to hear first, the record button with its live level meter, the take played back, keep or
/// again, and how much of the category, the packet and the method is recorded.
/// </summary>
public sealed class QorVoiceRecordingScreen : Component
{
    private VoiceClipCatalog? catalog;
    private readonly Dictionary<int, IReadOnlyList<VoiceClipItem>> packetItems = new();
    private IReadOnlyList<VoiceClipItem>? methodItems;
    private float pressedAt = -1;

    public VoiceRecorder? Recorder;
    public IReadOnlyList<Image> PacketButtons = [];
    public IReadOnlyDictionary<VoiceScreenMode, Image> ModeButtons = new Dictionary<VoiceScreenMode, Image>();
    public Label? CategoryLabel, ModeLabel, WordLabel, KindLabel, GuidanceLabel, CounterLabel, StatusLabel, RecordLabel;
    public Image? Picture, RecordButton, Meter, CategoryMark;
    public TextInput? SpeakerInput;
    public ProgressBar? CategoryBar, PacketBar, MethodBar;
    public Label? CategoryCount, PacketCount, MethodCount;
    public Button? KeepButton, AgainButton, PlayTakeButton, RemoveButton;

    /// <summary>Held longer than this, the record button records while held and stops when let go.</summary>
    public const float HoldSeconds = 0.6f;

    public int Packet { get; private set; } = 1;
    public VoiceScreenMode Mode { get; private set; } = VoiceScreenMode.Category;
    public IReadOnlyList<string> CategoryKeys { get; private set; } = [];
    public int CategoryIndex { get; private set; }
    public string? CategoryKey => CategoryIndex < CategoryKeys.Count ? CategoryKeys[CategoryIndex] : null;
    public VoiceSession? Session { get; private set; }

    /// <summary>The packet's levels: their text and their categories.</summary>
    public IReadOnlyList<(string Text, IReadOnlyList<string> Keys)> Levels { get; private set; } = [];
    public int LevelIndex { get; private set; }

    private VoiceRecordings Recordings => VoiceRecordings.Of(App.DataFolder!);

    /// <summary>Opens at a packet and category; the scene's options may name them.</summary>
    public void Open(int packet, string? categoryKey, VoiceScreenMode mode)
    {
        catalog ??= new VoiceClipCatalog(App.Resources, Qor_DataBaseService.Instance!);
        Packet = Math.Clamp(packet, 1, 3);
        Mode = mode;
        CategoryKeys = catalog.CategoryKeys(Packet);
        var at = categoryKey == null ? -1 : CategoryKeys.ToList().IndexOf(categoryKey);
        CategoryIndex = at >= 0 ? at : 0;
        Read(() => Levels = ReadLevels(Packet));
        LevelIndex = 0;
        if (SpeakerInput != null && SpeakerInput.Text.Length == 0) SpeakerInput.Text = App.Prefs.GetString(VoiceSpeaker.PreferenceKey);
        StartList();
    }

    /// <summary>Shows the list again from the start, after recordings came in from elsewhere.</summary>
    public void Refresh() => StartList();

    public void ChoosePacket(int packet) => Open(packet, null, Mode);
    public void ChooseMode(VoiceScreenMode mode) { Mode = mode; StartList(); }
    /// <summary>The arrows step through the levels in level mode, else through the categories.</summary>
    public void NextCategory() => Step(+1);
    public void PreviousCategory() => Step(-1);

    private void Step(int by)
    {
        if (Mode == VoiceScreenMode.Level) LevelIndex = Math.Clamp(LevelIndex + by, 0, Math.Max(0, Levels.Count - 1));
        else
        {
            CategoryIndex = Math.Clamp(CategoryIndex + by, 0, Math.Max(0, CategoryKeys.Count - 1));
            Mode = VoiceScreenMode.Category;
        }
        StartList();
    }

    private static List<(string, IReadOnlyList<string>)> ReadLevels(int packet)
    {
        var gm = QorGameManager.Instance;
        if (gm?.WordStore is not { } store) return [];
        var levels = new QorLevelsManager(QorGameManager.LevelsFilePrefix + packet.ToString(CultureInfo.InvariantCulture), store, gm.UserID, packet);
        return levels.getLevels()
            .Select((l, i) => (l.getText() ?? $"level {i + 1}", (IReadOnlyList<string>)l.getCategoriesWithFilters().Keys.ToList()))
            .ToList();
    }
    public void NextClip() { Session?.Next(); Show(); }
    public void PreviousClip() { Session?.Previous(); Show(); }
    public void PlaySynthetic() => Session?.PlaySynthetic();
    public void PlayTake() => Session?.PlayTakeOrRecording();

    public void Keep()
    {
        if (Session == null) return;
        var kept = Session.Keep();
        Show(kept ? "Bewaard." : Session.Problem);
    }

    public void Again() { Session?.Again(); Show("Neem het opnieuw op."); }

    public void RemoveRecording()
    {
        if (Session?.RemoveRecording() == true) Show("De opname is weg: de computerstem speelt weer.");
    }

    /// <summary>A press starts a take; a second press stops it, and so does letting go after holding.</summary>
    public void RecordPressed()
    {
        if (Recorder == null || Session?.Current == null) return;
        if (Recorder.IsRecording) { StopTake(); return; }
        Session.Again();
        Session.StopPlayback();
        if (!Recorder.StartTake(Session.Current.Kind, out var problem)) { Show(problem); return; }
        pressedAt = (float)App.Clock.Time;
        Show("Spreek nu. Tik nog eens op de knop om te stoppen.");
    }

    public void RecordReleased()
    {
        if (Recorder is { IsRecording: true } && pressedAt >= 0 && App.Clock.Time - pressedAt >= HoldSeconds) StopTake();
        pressedAt = -1;
    }

    private void StopTake()
    {
        pressedAt = -1;
        Recorder?.StopTake();
    }

    private void TakeEnded(VoiceTakeResult take)
    {
        if (Session == null) return;
        Session.TakeEnded(take);
        Show(take.Accepted ? "Luister: is het goed? Bewaar het, of neem het opnieuw op." : take.Refusal);
    }

    protected override void Start()
    {
        if (Recorder != null) Recorder.TakeEnded += TakeEnded;
        if (SpeakerInput != null) SpeakerInput.OnEndEdit += name => App.Prefs.SetString(VoiceSpeaker.PreferenceKey, name.Trim());
        if (Session == null) Open(Packet, null, Mode);
    }

    protected override void Update()
    {
        if (Meter != null)
        {
            var peak = Recorder?.Level ?? 0;
            Meter.FillAmount = MeterFill(peak);
            // Green for a voice, orange when it gets loud, red where the input is about to clip.
            Meter.Color = peak >= 0.9f ? Color.FromBytes(220, 40, 50) : peak >= 0.5f ? Color.FromBytes(240, 150, 40) : Color.FromBytes(56, 176, 96);
        }
        if (RecordLabel != null) RecordLabel.Text = Recorder?.IsRecording == true ? $"Stop\n{Recorder.Seconds:0.0} s" : "Opnemen";
        if (RecordButton != null) RecordButton.Color = Recorder?.IsRecording == true ? Color.FromBytes(150, 20, 30) : Color.FromBytes(220, 40, 50);
    }

    /// <summary>The meter shows decibels from -50 to 0, as the ear hears loudness; a linear bar barely moves for speech.</summary>
    public static float MeterFill(float peak) => peak <= 0 ? 0 : Math.Clamp((20 * MathF.Log10(peak) + 50) / 50, 0, 1);

    private void StartList()
    {
        if (Recorder?.IsRecording == true) Recorder.StopTake();
        IReadOnlyList<VoiceClipItem> items = [];
        Read(() => items = Mode switch
        {
            VoiceScreenMode.Instructions => catalog!.Instructions(),
            VoiceScreenMode.StillSynthetic => PacketItems(Packet).Where(i => !Recordings.Has(i.ResourcePath)).ToList(),
            VoiceScreenMode.Level => LevelIndex < Levels.Count ? catalog!.ForCategories(Packet, Levels[LevelIndex].Keys) : [],
            _ => CategoryItems(),
        });
        Session = new VoiceSession(App.Resources, App.DataFolder!, items);
        Show();
    }

    // A damaged copy met here is set aside like one met in play, and the list is read from the fresh one.
    private static void Read(Action work)
    {
        if (QorGameManager.Instance is { } gm) gm.SurviveDamage(work);
        else work();
    }

    private IReadOnlyList<VoiceClipItem> PacketItems(int packet)
    {
        if (!packetItems.TryGetValue(packet, out var items)) packetItems[packet] = items = catalog!.ForPacket(packet);
        return items;
    }

    // The lists are read once: every tap shows the progress again.
    private readonly Dictionary<(int, string), IReadOnlyList<VoiceClipItem>> categoryItems = new();

    private IReadOnlyList<VoiceClipItem> CategoryItems()
    {
        if (CategoryKey is not { } key) return [];
        if (!categoryItems.TryGetValue((Packet, key), out var items)) categoryItems[(Packet, key)] = items = catalog!.ForCategory(Packet, key);
        return items;
    }

    private readonly Dictionary<string, string?> categoryTitles = new();

    /// <summary>The title the course shows for a category ("Wat hoor je vooraan?"): a key alone says little to a teacher.</summary>
    private string? CategoryTitle(string? key)
    {
        if (key == null) return null;
        if (!categoryTitles.TryGetValue(key, out var title))
        {
            var text = App.Resources.LoadText(Qor_DB_Category.InstructionsFolder + key);
            categoryTitles[key] = title = text != null && QorInstructionHelp.TryRead(text, out var parts, out _) ? parts.Item1 : null;
        }
        return title;
    }

    private IReadOnlyList<VoiceClipItem> MethodItems() => methodItems ??= catalog!.Method();

    /// <summary>Shows the current clip, the take's state and the progress; a message replaces the status line.</summary>
    private void Show(string? status = null)
    {
        var s = Session;
        var item = s?.Current;
        // The chosen packet stands out; the others are faded.
        for (int i = 0; i < PacketButtons.Count; i++) PacketButtons[i].Color = Color.White.WithAlpha(i + 1 == Packet ? 1 : 0.45f);
        // So does the chosen way through the clips.
        foreach (var (mode, button) in ModeButtons) button.Color = Color.White.WithAlpha(mode == Mode ? 1 : 0.45f);
        if (CategoryLabel != null)
        {
            var level = Mode == VoiceScreenMode.Level && LevelIndex < Levels.Count;
            var shown = level ? s!.Items : CategoryItems();
            CategoryLabel.Text = level ? Levels[LevelIndex].Text : CategoryKey ?? "-";
            CategoryMark?.Owner.SetActive(shown.Count > 0 && shown.All(i => Recordings.Has(i.ResourcePath)));
        }
        if (ModeLabel != null) ModeLabel.Text = Mode switch
        {
            VoiceScreenMode.Instructions => "Uitleg",
            VoiceScreenMode.StillSynthetic => "Nog computerstem",
            VoiceScreenMode.Level => "Level",
            _ => CategoryTitle(CategoryKey) is { } title ? $"Categorie: {title}" : "Categorie",
        };
        if (WordLabel != null) WordLabel.Text = item?.Text ?? (s?.Items.Count == 0 ? "Alles is opgenomen!" : "");
        if (KindLabel != null) KindLabel.Text = item == null ? "" : KindText(item.Kind) + (s!.CurrentIsRecorded ? "  <color=#3DBB6B><b>opgenomen</b></color>" : "");
        if (GuidanceLabel != null) GuidanceLabel.Text = item?.Guidance ?? "";
        if (CounterLabel != null) CounterLabel.Text = s == null || s.Items.Count == 0 ? "" : $"{s.Index + 1} / {s.Items.Count}";
        if (Picture != null)
        {
            var sprite = item?.Word == null ? null : App.Resources.LoadSprite("AuditieveSyntheseImages/" + item.Word) ?? App.Resources.LoadSprite("Lettersteunen/Lettertekening_" + item.Word);
            Picture.Sprite = sprite;
            Picture.Owner.SetActive(sprite != null);
        }
        bool pending = s?.Pending is { Accepted: true };
        if (KeepButton != null) KeepButton.Interactable = pending;
        if (AgainButton != null) AgainButton.Interactable = s?.Pending != null;
        if (PlayTakeButton != null) PlayTakeButton.Interactable = pending || s?.CurrentIsRecorded == true;
        if (RemoveButton != null) RemoveButton.Interactable = s?.CurrentIsRecorded == true;
        if (StatusLabel != null) StatusLabel.Text = status ?? (s?.Pending?.Refusal ?? "Luister eerst naar de computerstem, tik dan op de rode knop en spreek.");
        if (StatusLabel != null) StatusLabel.Color = s?.Pending is { Accepted: false } ? Color.FromBytes(200, 40, 50) : Color.FromBytes(43, 58, 103);
        ShowProgress();
    }

    private void ShowProgress()
    {
        var rec = Recordings;
        void Bar(ProgressBar? bar, Label? count, string what, IReadOnlyList<VoiceClipItem> items)
        {
            int done = items.Count(i => rec.Has(i.ResourcePath));
            if (bar != null) bar.Value = items.Count == 0 ? 0 : (float)done / items.Count;
            if (count != null) count.Text = $"{what}: {done} van {items.Count}" + (items.Count > 0 && done == items.Count ? "  (klaar)" : "");
        }
        // The first bar is what is chosen: the level or the instructions, else the category.
        if (Mode == VoiceScreenMode.Level && LevelIndex < Levels.Count) Bar(CategoryBar, CategoryCount, Levels[LevelIndex].Text, Session!.Items);
        else if (Mode == VoiceScreenMode.Instructions) Bar(CategoryBar, CategoryCount, "Uitleg", Session!.Items);
        else Bar(CategoryBar, CategoryCount, $"Categorie {CategoryKey}", CategoryItems());
        Bar(PacketBar, PacketCount, $"Pakket {Packet}", PacketItems(Packet));
        Bar(MethodBar, MethodCount, "Hele methode", MethodItems());
    }

    private static string KindText(VoiceClipKind kind) => kind switch
    {
        VoiceClipKind.SoundBySound => "Klank per klank",
        VoiceClipKind.Syllables => "In lettergrepen",
        VoiceClipKind.Half => "Helft van het woord",
        VoiceClipKind.Part => "Klank",
        VoiceClipKind.Instruction => "Uitleg",
        _ => "Woord",
    };
}

/// <summary>The big record button: pressed and let go it toggles, held it records while held.</summary>
public sealed class QorRecordButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public QorVoiceRecordingScreen? Screen;

    public void OnPointerDown(Vector2 position) => Screen?.RecordPressed();
    public void OnPointerUp(Vector2 position) => Screen?.RecordReleased();
}
