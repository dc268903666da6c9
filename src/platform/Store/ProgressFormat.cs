/*
 * Turns a set of named integers into a checksummed byte array and back, with no file access of its
 * own. Format builds the body first, because the header in front of it carries the body's hash.
 * Parse works inward from the outside: header shape, checksum, UTF-8, then lines, and the first
 * check that fails ends it with null and a reason. Both methods take the layout from the same
 * constants, so a change to the header must suit both.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Trickbox.Platform;

/// <summary>
/// The progress file's text:
/// <code>
/// trickbox-progress 1
/// sha256 &lt;64 hex digits of the SHA-256 of everything after this line&gt;
/// key=value
/// ...
/// </code>
/// Keys are sorted (ordinal) and written as UTF-8; values are decimal. Any file that does not
/// match exactly, checksum included, is unreadable.
/// </summary>
internal static class ProgressFormat
{
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly byte[] Magic = "trickbox-progress 1\nsha256 "u8.ToArray();
    private const int HashHexLength = 64;
    /// <summary>
    /// Throws instead of substituting characters: Format fails on a key with a lone surrogate, and
    /// Parse turns the decoding exception into a problem text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Format(IReadOnlyDictionary<string, int> values)
    {
        var body = new StringBuilder();
        // The ordinal sort makes equal values give identical bytes, whatever the dictionary's own
        // order or the culture.
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            body.Append(key).Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        var bodyBytes = StrictUtf8.GetBytes(body.ToString());
        var hash = Convert.ToHexStringLower(SHA256.HashData(bodyBytes));

        var result = new byte[Magic.Length + HashHexLength + 1 + bodyBytes.Length];
        Magic.CopyTo(result, 0);
        Encoding.ASCII.GetBytes(hash, 0, hash.Length, result, Magic.Length);
        result[Magic.Length + HashHexLength] = (byte)'\n';
        bodyBytes.CopyTo(result, Magic.Length + HashHexLength + 1);
        return result;
    }

    /// <summary>The values, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static Dictionary<string, int>? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        // 27 bytes of magic, 64 hex digits and a newline make 92, so the body starts at index 92.
        var headerLength = Magic.Length + HashHexLength + 1;
        if (bytes.Length == 0) return Fail("it is empty", out problem);
        if (bytes.Length < headerLength || !bytes.StartsWith(Magic) || bytes[headerLength - 1] != (byte)'\n')
        {
            return Fail(bytes.IndexOfAnyExcept((byte)0) < 0 ? "it is all zero bytes" : "it does not start with a progress header", out problem);
        }

        var body = bytes[headerLength..];
        Span<byte> actual = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, actual);
        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        var hex = bytes.Slice(Magic.Length, HashHexLength);
        // A digit that is not hex is reported just like a wrong hash.
        if (Convert.FromHexString(hex, expected, out _, out _) != System.Buffers.OperationStatus.Done || !actual.SequenceEqual(expected))
        {
            return Fail("its checksum does not match its contents", out problem);
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return Fail("it is not valid UTF-8", out problem);
        }
        // An empty body passes and gives an empty dictionary. For any other, the final newline
        // guarantees that the IndexOf below finds a line end.
        if (text.Length > 0 && text[^1] != '\n') return Fail("its last line is incomplete", out problem);

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var rest = text.AsSpan();
        // Only '\n' ends a line: keys may hold any other character, '\r' included.
        for (var lineNumber = 3; !rest.IsEmpty; lineNumber++)
        {
            var end = rest.IndexOf('\n');
            var line = rest[..end];
            rest = rest[(end + 1)..];
            var eq = line.IndexOf('=');
            // The first '=' splits the line; eq is -1 without one and 0 for an empty key. "a=-5"
            // is read, while "a= 5" and a number beyond int are refused.
            if (eq <= 0 || !int.TryParse(line[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                return Fail($"line {lineNumber} is not key=value", out problem);
            }
            if (!values.TryAdd(line[..eq].ToString(), value)) return Fail($"line {lineNumber} repeats a key", out problem);
        }
        return values;
    }

    private static Dictionary<string, int>? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
