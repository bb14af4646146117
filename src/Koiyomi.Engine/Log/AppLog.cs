namespace Koiyomi.Engine;

/// <summary>Sends the whole log to a file in the user data folder, and its errors (or, verbose, all of it) to standard error.</summary>
public static class AppLog
{
    private static FileLogSink? _file;
    private static StderrLogSink? _stderr;

    public static string? FilePath { get; private set; }

    /// <summary>Starts the two sinks; a file that cannot be opened costs only the file sink (one line on stderr).</summary>
    public static void Start(string dataDir, string fileName, bool toStderr = true, bool verbose = false)
    {
        Stop();
        if (toStderr) Log.AddSink(_stderr = new StderrLogSink { Verbose = verbose });
        var path = Path.Combine(dataDir, fileName);
        try
        {
            _file = new FileLogSink(path);
            Log.AddSink(_file);
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The log file {path} couldn't be opened: {e.Message}");
        }
    }

    public static void Stop()
    {
        if (_stderr != null) { Log.RemoveSink(_stderr); _stderr = null; }
        if (_file != null) { Log.RemoveSink(_file); _file.Dispose(); _file = null; }
        FilePath = null;
    }
}
