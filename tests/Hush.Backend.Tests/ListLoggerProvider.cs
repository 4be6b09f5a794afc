/*
 * Gathers the messages of every logger category in one queue: CreateLogger ignores the category
 * and ties each logger to its provider.
 */
using System.Collections.Concurrent;

namespace Hush.Backend.Tests;

/// <summary>Keeps every log line of a test host, for asserting what the backend said.</summary>
public sealed class ListLoggerProvider : ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(ListLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Formats at once, so the queue keeps finished text. Hosts log from several threads, hence
        /// the concurrent queue.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((logLevel, formatter(state, exception)));
    }
}
