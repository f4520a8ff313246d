namespace Engine.UI;

/// <summary>Line breaking for interface text, independent of the font: the caller measures.</summary>
public static class TextWrap
{
    /// <summary>
    /// Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> as measured by
    /// <paramref name="measure"/>, breaking at spaces and at explicit line breaks; a single word wider
    /// than the limit keeps a line of its own. Lines are appended to <paramref name="lines"/> (cleared first).
    /// </summary>
    public static void Lines(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                lines.Add("");
                continue;
            }
            var line = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                var candidate = line + " " + words[i];
                if (measure(candidate) <= maxWidth) line = candidate;
                else
                {
                    lines.Add(line);
                    line = words[i];
                }
            }
            lines.Add(line);
        }
    }
}
