namespace Zandrivo.Game.Engagement;

/// <summary>The game's one entry point for analytics reports: an event name, its parameter name and a value.</summary>
public sealed class LogEvents
{
    private static LogEvents? instance;

    /// <summary>The one instance, made on first use; it needs no scene object.</summary>
    public static LogEvents Instance => instance ??= new LogEvents();

    /// <summary>Reports the event; never fails from the caller's point of view.</summary>
    public void Event(string SceneName, string Identifier, string value) => AnalyticsBridge.Event(SceneName, Identifier, value);

    /// <summary>Reports an event whose parameter carries its own name, as every screen of the game does.</summary>
    public void Event(string eventName, string value) => Event(eventName, eventName, value);
}
