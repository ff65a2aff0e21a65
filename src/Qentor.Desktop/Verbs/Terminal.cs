using System.Globalization;
using System.Text;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// Text bound for a terminal: names and file contents come from strangers (a shared level, a replay),
/// and an ESC sequence in one could recolour, retitle or rewrite the player's terminal. Control
/// characters are shown as \u escapes instead.
/// </summary>
internal static class Terminal
{
    /// <summary>The text with every control character, line breaks included, as a \u escape: for one line.</summary>
    public static string Escape(string text) => Escape(text, keepLineBreaks: false);

    /// <summary>As <see cref="Escape(string)"/>, keeping line breaks, carriage returns and tabs when <paramref name="keepLineBreaks"/> is set.</summary>
    public static string Escape(string text, bool keepLineBreaks)
    {
        if (!text.Any(c => char.IsControl(c) && !(keepLineBreaks && c is '\n' or '\r' or '\t')))
        {
            return text;
        }
        var shown = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A carriage return only goes back to the line's start (the progress line redraws itself with it).
            if (keepLineBreaks && c is '\n' or '\r' or '\t')
            {
                shown.Append(c);
            }
            else if (char.IsControl(c))
            {
                shown.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                shown.Append(c);
            }
        }
        return shown.ToString();
    }

    /// <summary>Puts an escaping writer in front of standard output and standard error where they are terminals; pipes and files get the text as it is.</summary>
    public static void GuardConsole()
    {
        if (!Console.IsOutputRedirected)
        {
            Console.SetOut(TextWriter.Synchronized(new EscapingWriter(Console.Out)));
        }
        if (!Console.IsErrorRedirected)
        {
            Console.SetError(TextWriter.Synchronized(new EscapingWriter(Console.Error)));
        }
    }

    /// <summary>Passes text on with its control characters escaped, line breaks, carriage returns and tabs kept.</summary>
    internal sealed class EscapingWriter(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value)
        {
            if (char.IsControl(value) && value is not ('\n' or '\t' or '\r'))
            {
                inner.Write("\\u" + ((int)value).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                inner.Write(value);
            }
        }

        public override void Write(string? value) => inner.Write(value is null ? null : Escape(value, keepLineBreaks: true));

        public override void WriteLine(string? value) => inner.WriteLine(value is null ? null : Escape(value, keepLineBreaks: true));

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

        public override void Flush() => inner.Flush();
    }
}
