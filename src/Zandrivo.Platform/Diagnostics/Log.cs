namespace Zandrivo.Platform.Diagnostics;

/// <summary>
/// Writes a line to the log of the engine at work: the one that was created or last ran a frame on this flow of
/// execution (each test, each host thread has its own). Code that holds its engine may write to
/// <c>engine.Log</c> directly; listeners, the file and the console level belong to that <see cref="LogBook"/>.
/// Lines written where no engine is at work reach the console only.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogBook?> AtWork = new();
    private static readonly AsyncLocal<Action<LogLevel, string>?> Listeners = new();

    /// <summary>The log lines go to here and now.</summary>
    public static LogBook Current => AtWork.Value ?? ConsoleOnly.Book;

    public static void Debug(string text) => Current.Write(LogLevel.Debug, text);
    public static void Warning(string text) => Current.Write(LogLevel.Warning, text);
    public static void Error(string text) => Current.Write(LogLevel.Error, text);
    public static void Write(LogLevel level, string text) => Current.Write(level, text);

    /// <summary>
    /// Hears every line written on this flow of execution from now until disposed, whichever engine's log it goes to
    /// (a test that listens before its engine is made).
    /// </summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        Listeners.Value += listener;
        return new Listening(listener);
    }

    internal static void Heard(LogLevel level, string text) => Listeners.Value?.Invoke(level, text);

    private sealed class Listening(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose() => Listeners.Value -= listener;
    }

    /// <summary>Makes <paramref name="book"/> the log of this flow of execution (an engine does so as it is made and each frame).</summary>
    internal static void Use(LogBook book) => AtWork.Value = book;

    private static class ConsoleOnly
    {
        public static readonly LogBook Book = new();
    }
}
