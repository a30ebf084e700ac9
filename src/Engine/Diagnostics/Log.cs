namespace SweetTrouble.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log: console, an optional file, and the recent lines in memory so scripts can expect
/// a line. <see cref="Once"/> keeps repeated faults (a missing sprite every frame) to one line.
/// </summary>
public sealed class Log
{
    readonly Queue<string> recent = new();
    readonly HashSet<string> onceKeys = new();
    TextWriter? file;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The least level written to the log file.</summary>
    public LogLevel FileLevel { get; set; } = LogLevel.Debug;
    public TextWriter? Console { get; set; } = System.Console.Error;
    public int RecentCapacity { get; set; } = 2000;

    /// <summary>Lines at or above Info, newest last; Debug lines too while <see cref="KeepDebug"/> is set.</summary>
    public IReadOnlyCollection<string> Recent => recent;
    public bool KeepDebug { get; set; } = true;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Also writes every line to <paramref name="path"/> (appending).</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
        catch (Exception e) { Write(LogLevel.Warning, $"Cannot open log file {path}: {e.Message}"); }
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warning(string m) => Write(LogLevel.Warning, m);
    public void Error(string m) => Write(LogLevel.Error, m);

    /// <summary>Writes only the first time <paramref name="key"/> is seen.</summary>
    public void Once(LogLevel level, string key, string m)
    {
        lock (onceKeys) { if (!onceKeys.Add(key)) return; }
        Write(level, m);
    }

    public bool Contains(string text)
    {
        lock (recent) return recent.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        var line = $"[{level.ToString().ToLowerInvariant()}] {message}";
        lock (recent)
        {
            if (level > LogLevel.Debug || KeepDebug)
            {
                recent.Enqueue(line);
                while (recent.Count > RecentCapacity) recent.Dequeue();
            }
        }
        // Logging is what the runtime does when something fails, so it must never fail itself.
        if (level >= ConsoleLevel)
        {
            try { Console?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        if (file != null && level >= FileLevel) WriteToFile(line);
    }

    void WriteToFile(string line)
    {
        string? failure = null;
        lock (recent) // a writer is not thread-safe, and hosts may log from a second thread
        {
            if (file == null) return;
            try { file.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk fails every later line too: stop writing the file and say so once.
                failure = e.Message;
                var broken = file;
                file = null;
                try { broken.Dispose(); }
                catch (Exception) { }
            }
        }
        if (failure != null) Write(LogLevel.Warning, $"Cannot write the log file any more ({failure}); the log goes on here only");
    }
}
