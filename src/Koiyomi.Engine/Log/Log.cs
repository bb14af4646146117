namespace Koiyomi.Engine;

/// <summary>Debug lines are for the log file; warnings and errors are for the player's terminal too.</summary>
public enum LogLevel { Debug, Error, Warning }

public readonly record struct LogLine(LogLevel Level, string Text);

public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>
/// The debug and error log of the running host: standard error, a log file, and an in-memory sink that tests read.
/// A line goes to the sinks of the run it is written in (<see cref="Game.State"/>), its worker tasks included.
/// </summary>
public static class Log
{
    /// <summary>Always present, so that tests (and the headless player) can read what was logged.</summary>
    public static MemoryLogSink Memory => Game.State.LogMemory;

    public static void AddSink(ILogSink sink) => Game.State.AddLogSink(sink);
    public static void RemoveSink(ILogSink sink) => Game.State.RemoveLogSink(sink);

    public static void Debug(string text) => Write(new LogLine(LogLevel.Debug, text));
    public static void Error(string text) => Write(new LogLine(LogLevel.Error, text));
    public static void Warning(string text) => Write(new LogLine(LogLevel.Warning, text));

    private static void Write(LogLine line)
    {
        foreach (var s in Game.State.LogSinks)
        {
            try { s.Write(line); } catch { /* a failing sink must not break the game */ }
        }
    }
}

public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();
    private const int MaxLines = 100_000;

    public void Write(LogLine line)
    {
        lock (_lines)
        {
            if (_lines.Count >= MaxLines) _lines.RemoveRange(0, MaxLines / 2);
            _lines.Add(line);
        }
    }

    public LogLine[] Lines { get { lock (_lines) return _lines.ToArray(); } }
    public string[] Texts(LogLevel? level = null) => Lines.Where(l => level == null || l.Level == level).Select(l => l.Text).ToArray();
    public bool Contains(string text) => Lines.Any(l => l.Text == text);
    public int Count(string text) => Lines.Count(l => l.Text == text);
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>The terminal: warnings and errors only, so that it stays quiet; debug lines too when asked to be verbose.</summary>
public sealed class StderrLogSink : ILogSink
{
    public bool Verbose { get; init; }

    // Every line is one line on the terminal, whatever text from a file it quotes.
    public void Write(LogLine line)
    {
        if (line.Level == LogLevel.Error) Console.Error.WriteLine("[error] " + LogText.Escape(line.Text));
        else if (line.Level == LogLevel.Warning || Verbose) Console.Error.WriteLine(LogText.Escape(line.Text));
    }
}

public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _w;
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Never through a link or into a pipe: the log replaces only a file of its own.
        _w = new StreamWriter(SafeFile.OpenToWrite(path)) { AutoFlush = true };
    }
    public void Write(LogLine line) { lock (_w) _w.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {(line.Level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN", _ => "DEBUG" })} {LogText.Escape(line.Text)}"); }
    /// <summary>Closing flushes; on a full disk that fails, which must not end the game with an error.</summary>
    public void Dispose()
    {
        lock (_w)
        {
            try { _w.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { Console.Error.WriteLine($"[error] The log file couldn't be closed: {e.Message}"); } catch (IOException) { }
            }
        }
    }
}

/// <summary>Passes each line to a callback (the headless player prints them).</summary>
public sealed class CallbackLogSink(Action<LogLine> callback) : ILogSink
{
    public void Write(LogLine line) => callback(line);
}
