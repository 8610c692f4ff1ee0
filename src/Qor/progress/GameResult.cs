using System.Text.Json.Serialization;

namespace Qor.Progress;

/// <summary>
/// One played game as the results service receives it. The member order is the order of the
/// JSON members, so do not reorder them.
/// </summary>
public sealed class GameResult
{
    private List<AnswerModel> answerList = [];

    /// <summary>
    /// Made once with the result and kept beside it in the store, never in the body: the service
    /// uses it (the Idempotency-Key header) to count a result sent twice only once.
    /// </summary>
    [JsonIgnore]
    public Guid Identity { get; set; } = Guid.NewGuid();

    public DateTime startTime { get; set; } = DateTime.Now;
    public string? gameName { get; set; }
    public string? level { get; set; }
    public int trajectory { get; set; }
    public int stars { get; set; }
    public bool freePlay { get; set; }
    public DateTime endTime { get; set; }

    /// <summary>The answers in the order given; never null, also when a stored record says null.</summary>
    public List<AnswerModel> answers { get => answerList; set => answerList = value ?? []; }
}

/// <summary>One answer of a game. The member order is the order of the JSON members.</summary>
public sealed class AnswerModel
{
    private List<string> options = [];

    public string? question { get; set; }
    public string? answer { get; set; }
    public int flashTime { get; set; }
    public int reactionTime { get; set; }
    public bool hintEar { get; set; }
    public bool hintMachine { get; set; }

    /// <summary>The distinct option words, sorted; an empty list when none were shown, never null.</summary>
    public List<string> answerOptions { get => options; set => options = value ?? []; }

    /// <summary>When the answer was given, for the device's own history; not part of the result sent.</summary>
    [JsonIgnore]
    public DateTime answeredAt { get; set; }
}

/// <summary>What the game framework hands to <see cref="SaveManager.AddQuestion"/>.</summary>
public sealed class QuestionInput
{
    public string? question { get; set; }
    public string? answer { get; set; }
    public int flashTime { get; set; }
    public int reactionTime { get; set; }
    public List<string>? options { get; set; }
}

public enum HintType
{
    /// <summary>The word was replayed.</summary>
    ear = 0,
    /// <summary>The help line was used.</summary>
    machine = 1,
}

/// <summary>The signed-in user, made once by <see cref="SaveManager.Login"/>.</summary>
public sealed class UserLoggedIn
{
    public UserLoggedIn(string userName, DateTime date)
    {
        this.userName = userName;
        this.date = date;
    }

    public string userName { get; }
    public DateTime date { get; }
}
