using System.Text;
using System.Text.Json;

namespace Trickbox.Platform.Content;

public enum JKind { Object, Array, String, Number, True, False, Null }

/// <summary>A JSON value that remembers the line it started on, for messages that point at it.</summary>
public sealed class JNode
{
    public JKind Kind { get; init; }
    public int Line { get; init; }
    public string? Text { get; init; }
    public double Number { get; init; }
    public List<KeyValuePair<string, JNode>> Props { get; } = new();
    public List<JNode> Items { get; } = new();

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
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++) if (utf8[i] == '\n') lineStarts.Add(i + 1);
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

    private static int LineOf(List<int> starts, int offset)
    {
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (starts[mid] <= offset) lo = mid; else hi = mid - 1;
        }
        return lo + 1;
    }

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
                    var key = r.GetString()!;
                    int keyLine = LineOf(starts, (int)r.TokenStartIndex);
                    foreach (var p in node.Props)
                        if (p.Key == key) throw new JsonException($"line {keyLine}: \"{key}\" is given twice in one object");
                    r.Read();
                    node.Props.Add(new(key, ReadValue(ref r, starts)));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JNode { Kind = JKind.Array, Line = line };
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) node.Items.Add(ReadValue(ref r, starts));
                return node;
            }
            case JsonTokenType.String: return new JNode { Kind = JKind.String, Line = line, Text = r.GetString() };
            case JsonTokenType.Number: return new JNode { Kind = JKind.Number, Line = line, Number = r.GetDouble() };
            case JsonTokenType.True: return new JNode { Kind = JKind.True, Line = line };
            case JsonTokenType.False: return new JNode { Kind = JKind.False, Line = line };
            default: return new JNode { Kind = JKind.Null, Line = line };
        }
    }
}
