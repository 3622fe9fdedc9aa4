namespace Zandrivo.Game.Core;

public enum NoticeKind { Info, Warning, Error }

/// <summary>One message for the player, shown by the scenes' toast.</summary>
public readonly record struct PlayerNotice(string Text, NoticeKind Kind);

/// <summary>
/// Things the player must be told that no screen asked for (progress that could not be saved, a damaged save
/// file kept aside). Any code posts; the toast of whichever scene is loaded takes them in order and shows them.
/// </summary>
public static class PlayerNotices
{
    private static readonly object Gate = new();
    private static readonly Queue<PlayerNotice> Pending = new();

    public static int Count
    {
        get { lock (Gate) return Pending.Count; }
    }

    public static void Post(string text, NoticeKind kind = NoticeKind.Info)
    {
        lock (Gate) Pending.Enqueue(new PlayerNotice(text, kind));
    }

    /// <summary>Takes the oldest notice not yet shown.</summary>
    public static bool TryTake(out PlayerNotice notice)
    {
        lock (Gate) return Pending.TryDequeue(out notice);
    }

    /// <summary>The notices waiting, oldest first, without taking them.</summary>
    public static PlayerNotice[] Peek()
    {
        lock (Gate) return Pending.ToArray();
    }

    public static void Clear()
    {
        lock (Gate) Pending.Clear();
    }
}
