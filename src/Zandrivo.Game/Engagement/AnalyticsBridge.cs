using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// The thin layer over the analytics client. Its object starts the client's check when it is created and turns
/// collection on when the check is done; <see cref="Event"/> reports one event with one string parameter.
/// </summary>
public sealed class AnalyticsBridge : Component
{
    /// <summary>The client of the engine the game runs on, if the game was set up with one.</summary>
    internal static AnalyticsClient? Client => Core.GameBoot.Running?.Services.Find<AnalyticsClient>();

    protected override void OnAwake()
    {
        var client = Client;
        if (client is null) return;
        client.CheckAndFixDependencies(status =>
        {
            if (status != DependencyStatus.Available) Log.Error($"Could not resolve all analytics dependencies: {status}");
            client.SetAnalyticsCollectionEnabled(true);
        });
    }

    /// <summary>Sets the user property <paramref name="parameterName"/> to <paramref name="value"/>, then logs the event with that parameter.</summary>
    public static void Event(string name, string parameterName, string value)
    {
        var client = Client;
        if (client is null) return;
        client.SetUserProperty(parameterName, value);
        client.LogEvent(name, parameterName, value);
    }
}
