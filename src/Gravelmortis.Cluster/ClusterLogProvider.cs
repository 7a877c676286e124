/*
 * Routes log entries to two optional callbacks: Use installs the provider as the only one,
 * CreateLogger gives each category its own Logger, and that Logger picks the callback by category
 * and level. A null callback drops its lines.
 */
using Microsoft.Extensions.Logging;

namespace Gravelmortis.Cluster;

/// <summary>
/// Sends the cluster runtime's warnings and errors to the process's log, one line each, and our own
/// grains' information lines as they are.
/// </summary>
sealed class ClusterLogProvider(Action<string>? info, Action<string>? warning) : ILoggerProvider
{
    const string OwnCategories = "Gravelmortis.";

    void Info(string line) => info?.Invoke(line);
    void Warning(string line) => warning?.Invoke(line);

    public static void Use(ILoggingBuilder logging, Action<string>? info, Action<string>? warning)
    {
        logging.ClearProviders();
        logging.AddProvider(new ClusterLogProvider(info, warning));
        logging.SetMinimumLevel(LogLevel.Warning);
        // Lets this prefix's information lines past the Warning minimum set above; IsEnabled
        // repeats the same split, so change both together.
        logging.AddFilter(OwnCategories, LogLevel.Information);
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(ClusterLogProvider provider, string category) : ILogger
    {
        /// <summary>
        /// The part after the last dot, so "A.B.Silo" gives "Silo"; without a dot, LastIndexOf's -1
        /// plus 1 keeps the whole name.
        /// </summary>
        readonly string source = category.Length > 0 ? category[(category.LastIndexOf('.') + 1)..] : "";
        readonly bool own = category.StartsWith(OwnCategories, StringComparison.Ordinal);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= (own ? LogLevel.Information : LogLevel.Warning);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            // Own warnings and errors fall through to the prefixed form below.
            if (own && logLevel < LogLevel.Warning)
            {
                provider.Info(text);
                return;
            }
            // Only the text's first line and the exception's type name are kept: an error
            // "lost\nretry" from "A.B.Silo" with a TimeoutException becomes "cluster error (Silo):
            // lost (TimeoutException)".
            var newline = text.IndexOf('\n');
            provider.Warning("cluster " + logLevel.ToString().ToLowerInvariant() + " (" + source + "): " + (newline < 0 ? text : text[..newline]) + (exception != null ? " (" + exception.GetType().Name + ")" : ""));
        }
    }
}
