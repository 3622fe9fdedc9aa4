namespace Zandrivo.Game.Tests.Core;

/// <summary>Runs a piece of loading code on its own thread and fails the test when it does not return in time.</summary>
internal static class TimeCap
{
    public static T Within<T>(TimeSpan limit, Func<T> work, string what)
    {
        T result = default!;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = e; }
        })
        { IsBackground = true, Name = "time-capped " + what };
        thread.Start();
        Assert.True(thread.Join(limit), $"{what} did not return within {limit.TotalSeconds:0.#} s");
        if (error is not null) throw new Xunit.Sdk.XunitException($"{what} threw {error.GetType().Name}: {error}");
        return result;
    }
}
