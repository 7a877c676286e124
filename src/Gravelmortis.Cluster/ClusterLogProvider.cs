using Microsoft.Extensions.Logging;

namespace Gravelmortis.Cluster;

/// <summary>Sends the cluster runtime's warnings and errors to the room server's log, one line each.</summary>
sealed class ClusterLogProvider(Action<string> log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose() { }

    sealed class Logger(Action<string> log, string category) : ILogger
    {
        readonly string source = category.Length > 0 ? category[(category.LastIndexOf('.') + 1)..] : "";

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            var newline = text.IndexOf('\n');
            log("cluster " + logLevel.ToString().ToLowerInvariant() + " (" + source + "): " + (newline < 0 ? text : text[..newline]) + (exception != null ? " (" + exception.GetType().Name + ")" : ""));
        }
    }
}
