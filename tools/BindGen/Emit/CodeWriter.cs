/*
 * Collects generated source line by line, with Open and Close moving the indentation by four
 * spaces.
 */
using System.Text;

namespace Kiln.BindGen.Emit;

/// <summary>Lines with indentation by blocks; "\n" line ends whatever the machine.</summary>
public sealed class CodeWriter
{
    readonly StringBuilder _text = new();
    int _depth;

    public CodeWriter Line(string line = "")
    {
        if (line.Length > 0)
        {
            _text.Append(' ', _depth * 4).Append(line);
        }
        _text.Append('\n');
        return this;
    }

    public CodeWriter Open(string line)
    {
        Line(line);
        Line("{");
        _depth++;
        return this;
    }

    public CodeWriter Close(string closing = "}")
    {
        // Lowered first, so that the closing brace lines up with its opening line; each Close
        // needs an earlier Open.
        _depth--;
        return Line(closing);
    }

    public override string ToString() => _text.ToString();
}
