using System.Text;

namespace Corvale.ProtocolGen;

/// <summary>Source text with four spaces per level and '\n' line ends.</summary>
public sealed class Code
{
    private readonly StringBuilder text = new();
    private int depth;

    public void Line(string line = "")
    {
        if (line.Length > 0)
        {
            text.Append(' ', depth * 4).Append(line);
        }
        text.Append('\n');
    }

    public void Open()
    {
        Line("{");
        depth++;
    }

    /// <summary>Ends a block with "}", or with the given text ("};" after an initialiser).</summary>
    public void Close(string closing = "}")
    {
        depth--;
        Line(closing);
    }

    public override string ToString() => text.ToString();
}
