using System.Collections.Concurrent;
using System.Diagnostics;

namespace ContentBuilder.Method;

/// <summary>
/// What the Dutch voice says for a word, the Flemish way: espeak-ng's own reading of the text,
/// then the rewrite rules of content/pronunciation.tsv (a long closed vowel before r, ...).
/// A word whose spoken text is already written as [[phonemes]] keeps exactly those.
/// </summary>
public sealed class Pronunciation
{
    public const string FileName = "pronunciation.tsv";

    /// <summary>One rewrite: a run of phonemes (stress marks not compared) and what it becomes.</summary>
    public sealed record Rule(string[] From, string[] To);

    readonly List<Rule> rules;
    // The voice's own reading of a text, and that reading after the rules.
    readonly ConcurrentDictionary<string, string[]> own = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, string[]> readings = new(StringComparer.Ordinal);

    public Pronunciation(IEnumerable<Rule> rules) => this.rules = rules.ToList();

    /// <summary>The rules of content/pronunciation.tsv ("rule", the phonemes, what they become); none when the file is absent.</summary>
    public static Pronunciation Load(string content)
    {
        var path = Path.Combine(content, FileName);
        if (!File.Exists(path)) return new Pronunciation([]);
        return new Pronunciation(MethodSources.Rows(path).Where(r => r[0] == "rule" && r.Length >= 3)
            .Select(r => new Rule(r[1].Split(' ', StringSplitOptions.RemoveEmptyEntries), r[2].Split(' ', StringSplitOptions.RemoveEmptyEntries))));
    }

    /// <summary>The phonemes the voice speaks for a spoken text or [[phonemes]], one per element, stress marks kept.</summary>
    public string[] Phonemes(string say)
    {
        Prefetch([say]);
        return readings[say];
    }

    /// <summary>The same phonemes with the stress marks dropped, for comparing two words by ear.</summary>
    public string[] Heard(string say) => Phonemes(say).Select(Bare).ToArray();

    /// <summary>What the voice is given for a spoken text: the text itself, or [[phonemes]] when a rule changed its reading.</summary>
    public string VoiceInput(string say)
    {
        if (IsPhonemes(say)) return say;
        var spoken = Phonemes(say);
        return spoken.SequenceEqual(own[say]) ? say : "[[" + string.Concat(spoken) + "]]";
    }

    /// <summary>A sentence as the voice is given it: each word the rules change written as its [[phonemes]], the rest as text (so the sentence keeps its melody).</summary>
    public string VoiceText(string sentence)
    {
        var words = System.Text.RegularExpressions.Regex.Matches(sentence, @"\p{L}+").Select(m => m.Value).Distinct(StringComparer.Ordinal).ToList();
        Prefetch(words.Select(w => w.ToLowerInvariant()));
        return System.Text.RegularExpressions.Regex.Replace(sentence, @"\p{L}+", m =>
        {
            var voice = VoiceInput(m.Value.ToLowerInvariant());
            return IsPhonemes(voice) ? voice : m.Value;
        });
    }

    public static bool IsPhonemes(string say) => say.StartsWith("[[", StringComparison.Ordinal) && say.EndsWith("]]", StringComparison.Ordinal);

    /// <summary>Reads many texts with one run of the voice (one line each).</summary>
    public void Prefetch(IEnumerable<string> says)
    {
        var todo = says.Distinct(StringComparer.Ordinal).Where(s => !readings.ContainsKey(s)).ToList();
        if (todo.Count == 0) return;
        var lines = EspeakLines(todo);
        for (var i = 0; i < todo.Count; i++)
        {
            var reading = lines.Count == todo.Count ? lines[i] : EspeakLines([todo[i]]).FirstOrDefault() ?? [];
            own[todo[i]] = reading;
            readings[todo[i]] = IsPhonemes(todo[i]) ? reading : Rewrite(reading);
        }
    }

    /// <summary>The rules applied left to right, each run replaced where it stands.</summary>
    public string[] Rewrite(string[] phonemes)
    {
        var list = phonemes.ToList();
        foreach (var rule in rules)
            for (var i = 0; i + rule.From.Length <= list.Count; i++)
            {
                if (!rule.From.Select((p, k) => Bare(list[i + k]) == p).All(x => x)) continue;
                var stress = Stress(list[i]);
                var replacement = rule.To.Select((p, k) => k == 0 ? stress + p : p).ToList();
                list.RemoveRange(i, rule.From.Length);
                list.InsertRange(i, replacement);
                i += replacement.Count - 1;
            }
        return list.ToArray();
    }

    /// <summary>A phoneme without its stress mark (' or ,).</summary>
    public static string Bare(string phoneme) => phoneme.TrimStart('\'', ',');

    static string Stress(string phoneme) => phoneme[..(phoneme.Length - phoneme.TrimStart('\'', ',').Length)];

    /// <summary>True for a vowel phoneme of the Dutch voice (a, A, e:, @, 8, EI, VU, Wy, ...).</summary>
    public static bool IsVowel(string phoneme)
    {
        var bare = Bare(phoneme);
        return bare.Length > 0 && "aeiouyAEIOUY@0368VW".Contains(bare[0]);
    }

    /// <summary>espeak-ng's phonemes for each input line; "_" separates them, ";" (palatal) stays with the one before.</summary>
    static List<string[]> EspeakLines(IReadOnlyList<string> inputs)
    {
        var psi = new ProcessStartInfo("espeak-ng") { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "nl", "-q", "-x", "--sep=_" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("espeak-ng did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        foreach (var line in inputs) p.StandardInput.WriteLine(line.Replace('\n', ' '));
        p.StandardInput.Close();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"espeak-ng failed ({p.ExitCode}): {errors.Result.Trim()}");
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Tokens).ToList();
    }

    static string[] Tokens(string line)
    {
        var result = new List<string>();
        foreach (var t in line.Trim().Split(['_', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            if (t == "!" || t.Trim('|').Length == 0) continue; // a glottal onset or a syllable mark, not a sound
            if (t == ";" && result.Count > 0) result[^1] += t;
            else result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>True when espeak-ng can be started.</summary>
    public static bool Available()
    {
        try
        {
            EspeakLines(["a"]);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
