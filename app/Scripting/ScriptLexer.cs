using System.Text;

namespace Stillhouse.Game.Scripting;

/// <summary>
/// One word of a script line. <see cref="Raw"/> is the word as written (paths keep their quotes, e.g.
/// <c>"Main Camera".position.y</c>); <see cref="Text"/> has the quotes taken out.
/// </summary>
internal readonly record struct Token(string Raw, string Text, bool Quoted)
{
    /// <summary>A bare word equal to the keyword; a quoted "to" is a name, not the keyword.</summary>
    public bool Is(string keyword) => !Quoted && Raw == keyword;

    public override string ToString() => Raw;
}

/// <summary>A line of a script that cannot be run as written.</summary>
internal sealed class ScriptSyntaxException(string message) : Exception(message);

internal static class ScriptLexer
{
    /// <summary>
    /// Splits a line into words. Words are separated by white space; double quotes group spaces into a word
    /// (<c>\"</c> and <c>\\</c> escape inside them). A # that begins a word starts a comment, so
    /// <c>Lamp#2</c> stays a word.
    /// </summary>
    public static List<Token> Split(string line)
    {
        var tokens = new List<Token>();
        var text = new StringBuilder();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '#') break;

            int start = i;
            text.Clear();
            bool inQuote = false;
            int quotedParts = 0;
            bool bareParts = false;
            while (i < line.Length && (inQuote || !char.IsWhiteSpace(line[i])))
            {
                char c = line[i];
                if (inQuote)
                {
                    if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                    {
                        text.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (c == '"') inQuote = false;
                    else text.Append(c);
                }
                else if (c == '"')
                {
                    inQuote = true;
                    quotedParts++;
                }
                else
                {
                    text.Append(c);
                    bareParts = true;
                }
                i++;
            }
            if (inQuote) throw new ScriptSyntaxException($"a quote opened at column {start + 1} is not closed");
            tokens.Add(new Token(line[start..i], text.ToString(), quotedParts == 1 && !bareParts));
        }
        return tokens;
    }

    /// <summary>Reads a quoted run starting at <paramref name="pos"/> (on the opening quote) and moves past it.</summary>
    public static string ReadQuoted(string raw, ref int pos)
    {
        var text = new StringBuilder();
        pos++;
        while (pos < raw.Length)
        {
            char c = raw[pos];
            if (c == '\\' && pos + 1 < raw.Length && raw[pos + 1] is '"' or '\\')
            {
                text.Append(raw[pos + 1]);
                pos += 2;
                continue;
            }
            pos++;
            if (c == '"') return text.ToString();
            text.Append(c);
        }
        throw new ScriptSyntaxException($"a quote in '{raw}' is not closed");
    }
}
