using System.Collections;
using System.Globalization;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.Time;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Core;

/// <summary>Small utilities of the garage and reward screens: finding descendants, a real-time countdown, PNG files.</summary>
public static partial class Helper
{
    /// <summary>The local clock the countdown reads (tests stand in their own).</summary>
    internal static Func<DateTime> LocalNow = () => WallClock.LocalNow;

    // ---- finding descendants: the parent itself first, then depth first, inactive objects included ----

    public static SceneObject? FindChildByName(SceneObject parent, string name) => FindFirst(parent, o => o.Name == name);

    public static SceneObject? FindChild(SceneObject parent, string name) => FindFirst(parent, o => o.Name == name);

    public static SceneObject? FindChildByTag(SceneObject parent, string tag) => FindFirst(parent, o => o.Tag == tag);

    private static SceneObject? FindFirst(SceneObject o, Func<SceneObject, bool> match)
    {
        if (match(o)) return o;
        foreach (var child in o.Children)
            if (FindFirst(child, match) is { } found) return found;
        return null;
    }

    // ---- real-time countdown ----

    /// <summary>Runs <see cref="RealtimeCountdown"/> into a text on <paramref name="instance"/>; it lives as long as that component.</summary>
    public static Routine StartRealtimeCountdown(Component instance, DateTime countdownStartTime, float totalCountdownDurationInMinutes,
        string stringToConcat, UiText countdownUi, Action? onCountdownEnd) =>
        StartRealtimeCountdown(instance, countdownStartTime, totalCountdownDurationInMinutes, stringToConcat, t => countdownUi.Text = t, onCountdownEnd);

    /// <summary>Runs <see cref="RealtimeCountdown"/> on <paramref name="instance"/>; it lives as long as that component.</summary>
    public static Routine StartRealtimeCountdown(Component instance, DateTime countdownStartTime, float totalCountdownDurationInMinutes,
        string stringToConcat, Action<string> countdownUi, Action? onCountdownEnd) =>
        instance.StartRoutine(RealtimeCountdown(countdownStartTime, totalCountdownDurationInMinutes, stringToConcat, countdownUi, onCountdownEnd));

    /// <summary>
    /// Counts down whole minutes of <paramref name="totalCountdownDurationInMinutes"/> from <paramref name="countdownStartTime"/>,
    /// writing "H:M:S" (hours within the day, no leading zeros) into <paramref name="stringToConcat"/>'s {0} once a second of
    /// real time. The clock is read once: time the routine did not run is not taken off.
    /// </summary>
    public static IEnumerator RealtimeCountdown(DateTime countdownStartTime, float totalCountdownDurationInMinutes,
        string stringToConcat, Action<string> countdownUi, Action? onCountdownEnd)
    {
        var remaining = TimeSpan.FromMinutes((int)totalCountdownDurationInMinutes) - (LocalNow() - countdownStartTime);
        Log.Debug($"{(long)remaining.TotalSeconds} total seconds...");
        while (true)
        {
            if ((long)remaining.TotalSeconds <= 0)
            {
                onCountdownEnd?.Invoke();
                yield break;
            }
            remaining -= TimeSpan.FromSeconds(1);
            countdownUi(Fill(stringToConcat, $"{remaining.Hours}:{remaining.Minutes}:{remaining.Seconds}"));
            yield return Wait.RealSeconds(1);
        }
    }

    private static string Fill(string format, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format.Replace("{0}", value);
        }
    }

    // ---- message fade ----

    /// <summary>
    /// Shows <paramref name="msg"/> in <paramref name="messageUi"/> in <paramref name="textClr"/>: it fades in over 0.3 s,
    /// stays <paramref name="stayDuration"/> seconds, fades out over 0.3 s and its object is then hidden. The fades run in
    /// real time, so a paused game still shows its message.
    /// </summary>
    public static void ShowMessage(UiText messageUi, string msg, Rgba textClr, float stayDuration)
    {
        messageUi.Text = msg;
        messageUi.Object.SetActive(true);
        messageUi.Color = textClr.WithAlpha(0);
        if (messageUi.Object.Engine?.Services.Find<TweenSystem>() is not { } tweens)
        {
            messageUi.Color = textClr;
            return;
        }
        tweens.Kill(messageUi);
        tweens.Fade(messageUi, 1f, MessageFadeSeconds).UseRealTime().SetLink(messageUi.Object).OnComplete(() =>
            tweens.Fade(messageUi, 0f, MessageFadeSeconds).SetDelay(Math.Max(0f, stayDuration)).UseRealTime().SetLink(messageUi.Object)
                .OnComplete(() => messageUi.Object.SetActive(false)));
    }

    public const float MessageFadeSeconds = 0.3f;

    // ---- PNG files in the data folder ----

    /// <summary>
    /// Routine: writes <paramref name="savedTexture"/> as a PNG to <paramref name="filename"/> in <paramref name="path"/>
    /// (a folder inside the data folder, relative or full), then waits one frame.
    /// </summary>
    public static IEnumerator SaveTextureToFile(PaintTexture savedTexture, string path, string filename)
    {
        SavePng(savedTexture, path, filename);
        yield return null;
    }

    /// <summary>
    /// Writes the PNG through a temporary file, so an interrupted save keeps the previous picture. A name that
    /// would leave the data folder, or a write that fails, is logged and answered with false.
    /// </summary>
    public static bool SavePng(PaintTexture texture, string path, string filename)
    {
        if (!TryResolve(path, filename, out var full)) return false;
        if (PlainFile.Problem(TVL_SaveLoad.DataFolder, full) is { Length: > 0 } refused)
        {
            Log.Error($"picture {full} not written: {refused}");
            return false;
        }
        byte[] png;
        try
        {
            png = texture.EncodePng();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"could not encode {filename} as PNG: {e.Message}");
            return false;
        }
        return AtomicFile.TryWriteAllBytes(full, png);
    }

    /// <summary>Widest and tallest painted picture read back: the painter's texture is no larger.</summary>
    public const int MaxPictureSide = 2048;

    /// <summary>Largest picture file read: a PNG of <see cref="MaxPictureSide"/> squared, stored without compression, is smaller.</summary>
    public const long MaxPictureBytes = 20L * 1024 * 1024;

    private static readonly HashSet<string> ReportedPictures = new(StringComparer.Ordinal);

    /// <summary>
    /// The picture in <paramref name="filename"/> of <paramref name="path"/>, or null when there is none to use: missing,
    /// empty, not a PNG by its signature, larger than <see cref="MaxPictureSide"/> on a side, not a plain file, or
    /// outside the data folder. A picture that cannot be used counts as no painting and is logged once per file.
    /// </summary>
    public static PaintTexture? LoadTexture(string path, string filename)
    {
        if (!TryResolve(path, filename, out var full)) return null;
        var status = PlainFile.TryRead(TVL_SaveLoad.DataFolder, full, MaxPictureBytes, out var bytes, out var problem);
        if (status == FileReadStatus.Missing) return null;
        if (status == FileReadStatus.Read && bytes.Length == 0) problem = "it is empty";
        else if (status == FileReadStatus.Read)
        {
            try
            {
                return PaintTexture.DecodePng(Path.GetRelativePath(TVL_SaveLoad.DataFolder, full).Replace('\\', '/'), bytes, MaxPictureSide);
            }
            catch (InvalidDataException e)
            {
                problem = e.Message;
            }
        }
        bool first;
        lock (ReportedPictures) first = ReportedPictures.Add(full + "|" + problem);
        if (first) Log.Warning($"picture {full} is not used ({problem}); the vehicle shows its factory paint");
        return null;
    }

    /// <summary>Joins a folder and a file name inside the data folder; refuses (logged) anything that would leave it.</summary>
    private static bool TryResolve(string path, string filename, out string full)
    {
        var root = TVL_SaveLoad.DataFolder;
        var folder = string.IsNullOrEmpty(path) ? "" : Path.IsPathRooted(path) ? Path.GetRelativePath(root, path) : path;
        var relative = folder is "" or "." ? filename : Path.Combine(folder, filename);
        if (SafePath.TryResolve(root, relative, out full, out var reason)) return true;
        Log.Warning($"picture '{relative}' refused: {reason}");
        return false;
    }
}
