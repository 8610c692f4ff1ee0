using System.Text;

namespace Qor.Menus;

/// <summary>
/// What a chapter row of the course says in the question-mark mode, for the adult: its number
/// and what each of its categories practises, from the categories' own explanations.
/// </summary>
public static class QorChapterHelp
{
    public static void Explain(QorInstructionHelp help, int packet, int chapter, IEnumerable<string> categoryKeys)
    {
        var body = new StringBuilder();
        body.Append("Pakket ").Append(packet).Append(", wat elk vakje oefent:");
        foreach (var key in categoryKeys)
            body.Append("\n• ").Append(key).Append(": ").Append(WhatItPractises(help, key));
        var title = "Hoofdstuk " + chapter;
        help.setTexts(title, body.ToString(), title, body.ToString(), "Chapter/" + chapter);
    }

    // A category names what it practises (its letters, sounds or words) in its explanation's sub-header.
    private static string WhatItPractises(QorInstructionHelp help, string key)
    {
        var text = help.App.Resources.LoadText(QorInstructionHelp.CategoriesRoot + key);
        return text != null && QorInstructionHelp.TryRead(text, out var parts, out _) ? parts.Item3 : "(geen uitleg)";
    }
}
