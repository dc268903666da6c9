using System.Globalization;
using Trickbox.Platform;

namespace Trickbox.Game;

public static class LabelExtensions
{
    /// <summary>
    /// Shows a whole number in decimal, the same in every culture. The text is replaced only when
    /// the number differs from what the label shows, so calling it every frame costs nothing.
    /// </summary>
    public static void ShowNumber(this TextLabel label, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        if (!label.Text.AsSpan().SequenceEqual(digits[..n])) label.Text = new string(digits[..n]);
    }
}
