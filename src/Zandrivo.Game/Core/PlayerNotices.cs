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

    // the toast looks every frame: with nothing waiting (nearly always) it reads this count and takes no lock
    private static int _waiting;

    public static int Count
    {
        get { lock (Gate) return Pending.Count; }
    }

    public static void Post(string text, NoticeKind kind = NoticeKind.Info)
    {
        lock (Gate)
        {
            Pending.Enqueue(new PlayerNotice(text, kind));
            Volatile.Write(ref _waiting, Pending.Count);
        }
    }

    /// <summary>Takes the oldest notice not yet shown.</summary>
    public static bool TryTake(out PlayerNotice notice)
    {
        if (Volatile.Read(ref _waiting) == 0)
        {
            notice = default;
            return false;
        }
        lock (Gate)
        {
            bool taken = Pending.TryDequeue(out notice);
            Volatile.Write(ref _waiting, Pending.Count);
            return taken;
        }
    }

    /// <summary>The notices waiting, oldest first, without taking them.</summary>
    public static PlayerNotice[] Peek()
    {
        lock (Gate) return Pending.ToArray();
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Pending.Clear();
            Volatile.Write(ref _waiting, 0);
        }
    }
}
