/*
 * Splits a target's text into a head and a list of segments, without looking at the game. Parse
 * reads the head, and ParseSegments carries on from the position where the head ended. Either
 * ObjectName is set, or TypeName and Member are, and the unused ones stay null, so callers tell
 * the two forms apart by a null test. Malformed text raises a ScenarioFileException that quotes
 * it.
 */
using System.Globalization;

namespace Lintas.App.Scenario;

/// <summary>
/// A parsed target: "Type.member", "#Name" or "#Parent/Child", followed by any number of "[i]" (an element, or
/// child i of an object) and "/Name" (a direct child by exact name, up to the next slash or the end).
/// </summary>
internal sealed class TargetPath
{
    /// <summary>
    /// Segments keep the order of the text: "#Menu[2]/Row" gives Index 2, then Child "Row".
    /// </summary>
    public abstract record Segment;
    public sealed record Index(int Value) : Segment;
    public sealed record Child(string Name) : Segment;

    private TargetPath(string text, string? typeName, string? member, string? objectName, List<Segment> segments)
    {
        Text = text;
        TypeName = typeName;
        Member = member;
        ObjectName = objectName;
        Segments = segments;
    }

    public string Text { get; }
    public string? TypeName { get; }
    public string? Member { get; }
    public string? ObjectName { get; }
    public IReadOnlyList<Segment> Segments { get; }

    public override string ToString() => Text;

    public static TargetPath Parse(string text)
    {
        // This also guards the read of the first character below.
        if (string.IsNullOrWhiteSpace(text)) throw new ScenarioFileException("a target is empty");
        var segments = new List<Segment>();
        int i;
        if (text[0] == '#')
        {
            // "#Name" then "[i]" and "/Child" parts; the first name runs up to the first slash or bracket.
            int slash = text.IndexOfAny(['/', '['], 1);
            // For "#Bus[1]/Door" the name is "Bus", and parsing goes on at the bracket, which
            // ParseSegments needs to see.
            string name = slash < 0 ? text[1..] : text[1..slash];
            if (name.Length == 0) throw new ScenarioFileException($"target '{text}' names no object");
            i = slash < 0 ? text.Length : slash;
            ParseSegments(text, i, segments);
            return new TargetPath(text, null, null, name, segments);
        }
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        // Covers both no dot (-1) and a leading dot (0), which would leave the type name empty.
        if (dot <= 0) throw new ScenarioFileException($"target '{text}' is neither 'Type.member' nor '#Name'");
        // The type name ends at the first dot, so it cannot carry a namespace: "A.B.c" gives type
        // "A" and member "B", and the second dot is then refused as a segment.
        string type = text[..dot];
        i = dot + 1;
        int start = i;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_')) i++;
        if (i == start) throw new ScenarioFileException($"target '{text}' names no member after '{type}.'");
        string member = text[start..i];
        ParseSegments(text, i, segments);
        return new TargetPath(text, type, member, null, segments);
    }

    private static void ParseSegments(string text, int i, List<Segment> into)
    {
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '[')
            {
                int close = text.IndexOf(']', i);
                // NumberStyles.None takes digits only, so "[-1]", "[ 1]" and "[]" are refused, as
                // is a number too large for an int. The test for a missing bracket must come
                // first, or the span's length would be negative.
                if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int idx))
                    throw new ScenarioFileException($"target '{text}' has a bad index at position {i}");
                into.Add(new Index(idx));
                i = close + 1;
            }
            else if (c == '/')
            {
                // The name runs to the next slash whatever lies between, so in "/Row[2]" the
                // brackets belong to the child's name and make no Index.
                int next = text.IndexOf('/', i + 1);
                string name = next < 0 ? text[(i + 1)..] : text[(i + 1)..next];
                if (name.Length == 0) throw new ScenarioFileException($"target '{text}' has an empty child name");
                into.Add(new Child(name));
                // The position stops on the slash, not after it, because the next round needs it
                // to recognise another child.
                i = next < 0 ? text.Length : next;
            }
            else throw new ScenarioFileException($"target '{text}' has '{c}' where '[' or '/' was expected");
        }
    }
}
