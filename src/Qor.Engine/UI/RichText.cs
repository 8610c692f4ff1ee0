using System.Globalization;
using System.Text;

namespace Qor.Engine.UI;

/// <summary>A stretch of text in one style. A null colour or size means the label's own.</summary>
public readonly record struct TextRun(string Text, bool Bold = false, Color? Color = null, float? Size = null);

/// <summary>
/// Reads the rich-text tags &lt;b&gt;, &lt;color=#hex or name&gt; and &lt;size=N&gt;, nested.
/// A tag it does not know, a colour it cannot read or a closing tag with nothing open is
/// kept as text, so nothing the author wrote disappears.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        int bold = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();

        void Flush()
        {
            if (sb.Length == 0) return;
            var run = new TextRun(sb.ToString(), bold > 0, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null);
            sb.Clear();
            // Neighbours in the same style become one run, so a renderer draws fewer pieces.
            if (runs.Count > 0 && runs[^1] with { Text = "" } == run with { Text = "" })
                runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else runs.Add(run);
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && Apply(text[(i + 1)..close].Trim(), Flush, ref bold, colors, sizes))
                {
                    i = close;
                    continue;
                }
            }
            sb.Append(text[i]);
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags, as it is shown.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));

    private static bool Apply(string tag, Action flush, ref int bold, List<Color> colors, List<float> sizes)
    {
        var lower = tag.ToLowerInvariant();
        if (lower == "b") { flush(); bold++; return true; }
        if (lower == "/b") return Pop(ref bold, flush);
        if (lower == "/color") return Pop(colors, flush);
        if (lower == "/size") return Pop(sizes, flush);
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            if (Color.Parse(Unquote(tag[6..])) is not { } color) return false;
            flush();
            colors.Add(color);
            return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
            flush();
            sizes.Add(size);
            return true;
        }
        return false;
    }

    private static string Unquote(string v) => v.Trim().Trim('"', '\'');

    private static bool Pop(ref int depth, Action flush)
    {
        if (depth == 0) return false;
        flush();
        depth--;
        return true;
    }

    private static bool Pop<T>(List<T> stack, Action flush)
    {
        if (stack.Count == 0) return false;
        flush();
        stack.RemoveAt(stack.Count - 1);
        return true;
    }
}
