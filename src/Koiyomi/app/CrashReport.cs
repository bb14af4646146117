using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// What a crash leaves behind: the version and the whole exception at the end of the data folder's log, and one line
/// on the terminal that says where the report is.
/// </summary>
public static class CrashReport
{
    public const int ExitCode = 70;

    private static int _written;

    /// <summary>Catches what no one else did, on any thread.</summary>
    public static void Watch() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject, DefaultLog());

    /// <summary>Writes the report once per process (a second thread's crash adds nothing useful) and returns its path.</summary>
    public static string? Write(object exception, string logPath)
    {
        if (Interlocked.Exchange(ref _written, 1) == 1) return null;
        // The running log's file is closed first, so the report follows its last line.
        var path = AppLog.FilePath ?? logPath;
        AppLog.Stop();
        return Append(exception, path, Console.Error);
    }

    /// <summary>Appends the report to the log at <paramref name="path"/> and says so on <paramref name="terminal"/>.</summary>
    public static string? Append(object exception, string path, TextWriter terminal)
    {
        var report = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} koiyomi {AppVersion.Text} stopped on an error ({Environment.OSVersion}, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}):\n{exception}\n";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, report);
            terminal.WriteLine($"koiyomi {AppVersion.Text} stopped on an error: {FirstLine(exception)}. The report is in {path}.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to keep it: the terminal is all there is.
            terminal.WriteLine($"koiyomi {AppVersion.Text} stopped on an error and couldn't write its report to {path} ({e.Message}):\n{report}");
            return null;
        }
    }

    public static string DefaultLog() => Path.Combine(UserDataDirectory.Resolve(AppStart.AppName), AppStart.LogFile);

    private static string FirstLine(object exception) => exception is Exception e ? $"{e.GetType().Name}: {LogText.OneLine(e.Message)}" : "" + exception;
}
