using System.Text;
using Qor.Content;
using Qor.Engine;
using static Qor.Words.QorFilterTypes;

namespace Qor.Words;

/// <summary>One entry of a filter result: a single word, or a word and the partner it was paired with.</summary>
public sealed class QorFilteredWord
{
    public List<Qor_DB_View_WordsOfPackets> _words;
    public FilterOptions _filter;

    public QorFilteredWord(FilterOptions filter, List<Qor_DB_View_WordsOfPackets> words)
    {
        _filter = filter;
        _words = words;
    }

    public int getWordCount() => _words.Count;

    public bool Holds(Qor_DB_View_WordsOfPackets word)
    {
        foreach (var w in _words)
            if (ReferenceEquals(w, word)) return true;
        return false;
    }

    public void printWords()
    {
        var sb = new StringBuilder("filtered word pair: ");
        foreach (var w in _words) sb.Append(w.disc_word).Append(' ');
        Log.Info(sb.ToString());
    }

    /// <summary>The entry's text form; <c>ContainsNot</c> compares entries by it.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("[WordsOFPacket: ");
        foreach (var w in _words) sb.Append(" | ").Append(WordText(w));
        return sb.Append(']').ToString();
    }

    public static string WordText(Qor_DB_View_WordsOfPackets w) =>
        $"[WordsOfPacket: id_word={w.id_word}, rank_packet={w.rank_packet}, disc_word={w.disc_word}, audioFilePath={w.filePatch_audio}, audioFilePathAS={w.filePatchAS_audio}, phonetic:{w.phonetic} ]";
}
