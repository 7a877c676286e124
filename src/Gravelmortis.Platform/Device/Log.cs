using System.Text;

namespace Gravelmortis.Platform.Device;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged line as a capture sees it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log: every line to a size-capped file in the data directory, warnings and errors (or every
/// line, with <see cref="ConsoleLevel"/> lowered) to the console. Rich-text tags of UI strings are taken
/// out, so neither place shows markup. Tests capture lines, as written, with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    public const long MaxFileBytes = 4 * 1024 * 1024;

    static readonly object Gate = new();
    static readonly List<LogCapture> Captures = new();
    static StreamWriter? file;
    static string? filePath;

    public static int Warnings { get; private set; }
    public static int Errors { get; private set; }

    /// <summary>False silences the console (the file and captures still get every line).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The least level the console shows (the file and captures get every level).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (level == LogLevel.Warning) Warnings++;
            if (level == LogLevel.Error) Errors++;
            // Captures see the text as the code wrote it; people read it without markup.
            foreach (var capture in Captures) capture.Add(new LogLine(level, text));
            if (text.Contains('<')) text = UI.RichText.Strip(text);
            var line = level switch
            {
                LogLevel.Warning => "WARN  " + text,
                LogLevel.Error => "ERROR " + text,
                _ => "      " + text,
            };
            if (ToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            WriteToFile(line);
        }
    }

    /// <summary>Sends every further line also to "gravelmortis.log" in the directory; the previous log is kept as ".1".</summary>
    public static void OpenFile(string directory)
    {
        lock (Gate)
        {
            CloseFile();
            filePath = Path.Combine(directory, "gravelmortis.log");
            try
            {
                Directory.CreateDirectory(directory);
                if (File.Exists(filePath) && new FileInfo(filePath).Length > MaxFileBytes / 2) Rotate();
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Encoding.UTF8) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Write(LogLevel.Error, "cannot open the log file " + filePath + ": " + e.Message + "; the log goes to the console only");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Collects every line written until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    /// <summary>Zeroes the warning and error counters (a new run, a new test).</summary>
    public static void ResetCounters()
    {
        lock (Gate) { Warnings = 0; Errors = 0; }
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    static void WriteToFile(string line)
    {
        if (file == null) return;
        try
        {
            file.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ") + line);
            if (file.BaseStream.Length > MaxFileBytes)
            {
                file.Dispose();
                Rotate();
                file = new StreamWriter(new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Encoding.UTF8) { AutoFlush = true };
            }
        }
        catch (IOException)
        {
            file = null;
        }
    }

    static void Rotate()
    {
        var old = filePath + ".1";
        File.Move(filePath!, old, overwrite: true);
    }
}

/// <summary>Lines logged while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public IEnumerable<string> ErrorTexts => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogLine line) { lock (lines) lines.Add(line); }

    public void Dispose() => Log.Release(this);
}
