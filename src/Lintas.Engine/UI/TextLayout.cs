namespace Lintas.Engine.UI;

/// <summary>
/// How a text sits in its box: the lines it breaks into and the size it draws at. The window draws by it and the
/// lint measures by it, so both agree on what fits.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Width of one line at a size, bold or not, in the face the box draws with.</summary>
    public delegate float Measure(string line, float size, bool bold);

    public readonly List<string> Lines = new();
    public readonly List<float> LineWidths = new();
    public float Size;

    /// <summary>Height of one line as a share of the size.</summary>
    public const float LineHeight = 1.15f;

    public float Widest
    {
        get
        {
            float widest = 0;
            foreach (var lw in LineWidths) widest = MathF.Max(widest, lw);
            return widest;
        }
    }

    public float TotalHeight => Size * LineHeight * Lines.Count;

    public void Compute(string value, float w, float h, float size, bool bold, bool bestFit, Measure measure)
    {
        float s = MathF.Max(4f, size);
        if (bestFit)
        {
            // Shrink until the text fits; wrap only when shrinking alone would make it tiny.
            Wrap(value, float.MaxValue, s, bold, measure);
            float fit = Fit(w, h, s);
            if (fit < s * 0.6f)
            {
                for (float trial = s; trial >= 6f; trial *= 0.9f)
                {
                    Wrap(value, w, trial, bold, measure);
                    if (Fit(w, h, trial) >= trial - 0.01f) { s = trial; goto done; }
                }
                Wrap(value, float.MaxValue, s, bold, measure);
            }
            s = fit;
            Wrap(value, float.MaxValue, s, bold, measure);
        }
        else Wrap(value, w, s, bold, measure);
    done:
        Size = s;
        for (int i = 0; i < LineWidths.Count; i++) LineWidths[i] = measure(Lines[i], s, bold);
    }

    private float Fit(float w, float h, float s)
    {
        float widest = Widest;
        float k = 1f;
        if (widest > w) k = w / widest;
        float total = s * LineHeight * Lines.Count;
        if (total > h) k = MathF.Min(k, h / total);
        return MathF.Max(4f, s * k);
    }

    private void Wrap(string text, float maxWidth, float size, bool bold, Measure measure)
    {
        Lines.Clear();
        LineWidths.Clear();
        // "\r\n" and a lone "\r" are line breaks too; the font has no glyph for a carriage return.
        foreach (var para in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var words = para.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(trial, size, bold) > maxWidth)
                {
                    Add(line, size, bold, measure);
                    line = word;
                }
                else line = trial;
            }
            Add(line, size, bold, measure);
        }
    }

    private void Add(string line, float size, bool bold, Measure measure)
    {
        Lines.Add(line);
        LineWidths.Add(measure(line, size, bold));
    }
}
