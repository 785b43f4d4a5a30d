using System.Text;
using Range.Platform;

namespace Range.Headless.Scripting;

/// <summary>One step of a play script with where it came from.</summary>
public sealed record ScriptLine(int LineNumber, string Text, IScriptStep Step)
{
    /// <summary>"line 7: click "Play"": how failures name the step.</summary>
    public string Describe() => $"line {LineNumber}: {Text}";
}

/// <summary>A script line that cannot be read (quoted at most <see cref="ScriptParser.QuotedLength"/> characters, printable).</summary>
public sealed class ScriptSyntaxException(int lineNumber, string text, string reason)
    : Exception($"line {lineNumber}: {ScriptParser.Quote(text)}: {ScriptParser.Quote(reason)}")
{
    public int LineNumber { get; } = lineNumber;
}

/// <summary>Reads a play script: one step a line, words split at spaces, "quoted text" kept whole, # starts a comment.</summary>
public static class ScriptParser
{
    /// <summary>Reads every line; the first bad one throws <see cref="ScriptSyntaxException"/>.</summary>
    public static IReadOnlyList<ScriptLine> Parse(string source)
    {
        BasicSteps.EnsureRegistered();
        var lines = new List<ScriptLine>();
        var raw = source.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            int number = i + 1;
            var text = raw[i].Trim();
            List<(string, bool)> words;
            try { words = Split(text); }
            catch (FormatException e) { throw new ScriptSyntaxException(number, text, e.Message); }
            if (words.Count == 0) continue;
            var shown = StripComment(text);
            var (name, quoted) = words[0];
            var factory = quoted ? null : ScriptSteps.Find(name);
            if (factory == null)
                throw new ScriptSyntaxException(number, shown, $"unknown step '{name}' (steps: {string.Join(", ", ScriptSteps.Names())})");
            IScriptStep step;
            try { step = factory(new ScriptArgs(words.GetRange(1, words.Count - 1))); }
            catch (FormatException e) { throw new ScriptSyntaxException(number, shown, e.Message); }
            lines.Add(new ScriptLine(number, Quote(shown), step));
        }
        return lines;
    }

    /// <summary>How much of a line (or of a word in it) a message quotes.</summary>
    public const int QuotedLength = 200;

    /// <summary>
    /// A script's text as a message may show it: control characters and broken characters as '?', and at
    /// most <see cref="QuotedLength"/> characters, with how many more there were.
    /// </summary>
    public static string Quote(string text)
    {
        bool cut = text.Length > QuotedLength;
        var shown = cut ? text[..QuotedLength] : text;
        var b = new StringBuilder(shown.Length + 32);
        for (int i = 0; i < shown.Length; i++)
        {
            char c = shown[i];
            if (char.IsHighSurrogate(c) && i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1])) { b.Append(c).Append(shown[++i]); continue; }
            b.Append(char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' ? '?' : c);
        }
        if (cut) b.Append("... (").Append(text.Length - QuotedLength).Append(" more characters)");
        return b.ToString();
    }

    /// <summary>Splits a line into words; a # outside quotes ends it.</summary>
    internal static List<(string Text, bool Quoted)> Split(string line)
    {
        var words = new List<(string, bool)>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char q = line[i++];
                    if (q == '"') { closed = true; break; }
                    if (q == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\')) q = line[i++];
                    sb.Append(q);
                }
                if (!closed) throw new FormatException("unclosed quote");
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') throw new FormatException("a quoted text must be followed by a space");
                words.Add((sb.ToString(), true));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '"' && line[i] != '#') i++;
            if (i < line.Length && line[i] == '"') throw new FormatException("a quote must start a word");
            words.Add((line[start..i], false));
        }
        return words;
    }

    private static string StripComment(string line)
    {
        bool inQuote = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\' && inQuote) { i++; continue; }
            if (line[i] == '"') inQuote = !inQuote;
            else if (line[i] == '#' && !inQuote) return line[..i].TrimEnd();
        }
        return line;
    }
}
