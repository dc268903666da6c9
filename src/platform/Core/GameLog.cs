namespace Trickbox.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The diagnostic log. Lines go to standard error, and to a file once the host gives it one;
/// Debug lines (the diagnostic numbers some components write every frame) are dropped unless the
/// player asked for them.
/// </summary>
public sealed class GameLog
{
    private readonly TextWriter _out;
    private TextWriter? _file;

    public GameLog(TextWriter? output = null, LogLevel minimum = LogLevel.Info)
    {
        _out = output ?? Console.Error;
        Minimum = minimum;
    }

    public LogLevel Minimum { get; set; }

    /// <summary>Every line that passed the level filter, for tests and the script runner.</summary>
    public event Action<LogLevel, string>? Line;

    public bool Enabled(LogLevel level) => level >= Minimum;

    /// <summary>
    /// Every later line also goes to this writer. A write to it that fails (a full disk) ends
    /// the copy there; the lines still reach standard error.
    /// </summary>
    public void AlsoTo(TextWriter file)
    {
        lock (_out) _file = file;
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A diagnostic number: cheap to call every frame while Debug is off.</summary>
    public void Debug(int value)
    {
        if (Enabled(LogLevel.Debug)) Write(LogLevel.Debug, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Write(LogLevel level, string message)
    {
        if (!Enabled(level)) return;
        var prefix = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        var line = $"[{prefix}] {message}";
        lock (_out)
        {
            _out.WriteLine(line);
            if (_file != null)
            {
                try { _file.WriteLine(line); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { _file = null; }
            }
        }
        Line?.Invoke(level, message);
    }
}
