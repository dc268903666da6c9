/*
 * Turns the bytes of a JSON file into a tree of JNode values that keep their line numbers. Parse
 * indexes where each line starts, refuses bytes that are not UTF-8, then lets ReadValue walk a
 * Utf8JsonReader recursively, with LineOf translating byte offsets into lines. Syntax errors leave
 * as JsonException; text that is well formed but not accepted leaves as JsonTextException with its
 * line. Callers catch the two separately, because they count lines differently.
 */
using System.Text;
using System.Text.Json;

namespace Trickbox.Platform.Content;

public enum JKind { Object, Array, String, Number, True, False, Null }

/// <summary>A JSON value that remembers the line it started on, for messages that point at it.</summary>
public sealed class JNode
{
    /// <summary>
    /// Kind decides which other member holds the value: Text for String, Number for Number, Props
    /// for Object, Items for Array. The rest keep their defaults.
    /// </summary>
    public JKind Kind { get; init; }
    public int Line { get; init; }
    public string? Text { get; init; }
    public double Number { get; init; }
    public List<KeyValuePair<string, JNode>> Props { get; } = new();
    public List<JNode> Items { get; } = new();
    /// <summary>Keys given more than once in this object, with their lines; the first one counts.</summary>
    public List<(string Key, int Line)>? Repeats { get; private set; }

    /// <summary>The longest key, and the longest text, a scene file may hold.</summary>
    public const int MaxKeyLength = 200;
    public const int MaxTextLength = 10_000;

    /// <summary>
    /// Gives null when the key is absent or this node is no object; a key written as null gives a
    /// node of kind Null instead.
    /// </summary>
    public JNode? this[string key]
    {
        get
        {
            foreach (var p in Props) if (p.Key == key) return p.Value;
            return null;
        }
    }

    public string Describe() => Kind switch
    {
        JKind.Object => "an object",
        JKind.Array => "a list",
        JKind.String => $"the text \"{Text}\"",
        JKind.Number => $"the number {Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        JKind.True => "true",
        JKind.False => "false",
        _ => "null",
    };

    /// <summary>Parses JSON with // and /* */ comments and trailing commas.</summary>
    public static JNode Parse(byte[] utf8)
    {
        // Byte offsets, ascending, at which lines begin: "a\nb" gives 0 and 2. LineOf's search
        // relies on this order.
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++) if (utf8[i] == '\n') lineStarts.Add(i + 1);
        // Checked before the reader starts, so the message can name the exact byte and its column,
        // counted in bytes from 1.
        int bad = FirstInvalidUtf8(utf8);
        if (bad >= 0)
        {
            int line = LineOf(lineStarts, bad);
            throw new JsonTextException(line, null, $"this is not valid UTF-8 text: byte 0x{utf8[bad]:x2} at column {bad - lineStarts[line - 1] + 1} starts no character; save the file as UTF-8");
        }
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (!reader.Read()) throw new JsonException("the file is empty");
        var root = ReadValue(ref reader, lineStarts);
        if (reader.Read()) throw new JsonException($"unexpected text after the end, on line {LineOf(lineStarts, (int)reader.TokenStartIndex)}");
        return root;
    }

    /// <summary>The offset of the first byte that does not start a well-formed UTF-8 character, or -1.</summary>
    internal static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return -1;
        // Only invalid input gets here. Stepping by whole characters makes i the start of the
        // first one that fails to decode.
        int i = 0;
        while (i < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[i..], out _, out int used);
            if (status != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }

    internal static int LineOf(List<int> starts, int offset)
    {
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (starts[mid] <= offset) lo = mid; else hi = mid - 1;
        }
        return lo + 1;
    }

    /// <summary>
    /// A key's or a text's characters. A \u escape may stand for half of a character (a lone
    /// surrogate), which no text can hold: that is refused with its line.
    /// </summary>
    private static string ReadText(ref Utf8JsonReader r, int line)
    {
        try { return r.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new JsonTextException(line, null, "a \\u escape here stands for half of a character (a lone surrogate, \\ud800 to \\udfff, without its other half); write the character itself, or both halves");
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last one, so the loops
    /// below can go straight on with Read.
    /// </summary>
    private static JNode ReadValue(ref Utf8JsonReader r, List<int> starts)
    {
        int line = LineOf(starts, (int)r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JNode { Kind = JKind.Object, Line = line };
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    int keyLine = LineOf(starts, (int)r.TokenStartIndex);
                    // A cheap test on the raw bytes, 200 * 4 = 800, before the key is decoded into
                    // a string; the exact character count is tested after that.
                    if (r.ValueSpan.Length > MaxKeyLength * 4 || (r.HasValueSequence && r.ValueSequence.Length > MaxKeyLength * 4))
                        throw new JsonTextException(keyLine, null, $"a key of more than {MaxKeyLength} characters; no scene file key is that long");
                    var key = ReadText(ref r, keyLine);
                    if (key.Length > MaxKeyLength)
                        throw new JsonTextException(keyLine, null, $"a key of {key.Length} characters; no scene file key is longer than {MaxKeyLength}");
                    bool repeated = false;
                    foreach (var p in node.Props)
                        if (p.Key == key) repeated = true;
                    r.Read();
                    // A repeated key's value must be read too, or the reader would stand in the
                    // middle of it; the value is then dropped and only the key's line is kept.
                    var value = ReadValue(ref r, starts);
                    if (repeated) (node.Repeats ??= new()).Add((key, keyLine));
                    else node.Props.Add(new(key, value));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JNode { Kind = JKind.Array, Line = line };
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) node.Items.Add(ReadValue(ref r, starts));
                return node;
            }
            case JsonTokenType.String:
            {
                var text = ReadText(ref r, line);
                if (text.Length > MaxTextLength)
                    throw new JsonTextException(line, null, $"a text of {text.Length} characters; texts in a scene file may have at most {MaxTextLength}");
                return new JNode { Kind = JKind.String, Line = line, Text = text };
            }
            case JsonTokenType.Number: return new JNode { Kind = JKind.Number, Line = line, Number = r.GetDouble() };
            case JsonTokenType.True: return new JNode { Kind = JKind.True, Line = line };
            case JsonTokenType.False: return new JNode { Kind = JKind.False, Line = line };
            // Comments are skipped by the reader and closing tokens end the loops above, so only
            // null is left.
            default: return new JNode { Kind = JKind.Null, Line = line };
        }
    }
}

/// <summary>A scene file's text refused before its meaning is read, with the line it stands on.</summary>
public sealed class JsonTextException(int line, string? field, string message) : Exception(message)
{
    /// <summary>
    /// Counted from 1, as LineOf gives it, whereas JsonException.LineNumber counts from 0.
    /// </summary>
    public int Line { get; } = line;
    public string? Field { get; } = field;
}
