using System.Collections;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>
/// Tutorial messages shown one at a time on a panel. Each waits to be dismissed by a call that names its step
/// (counted from 1); the next one follows 3 s of game time later.
/// </summary>
public sealed class GameTutorial : Component
{
    /// <summary>The messages, in order.</summary>
    public SceneObject?[] Instruction = [];

    /// <summary>The panel behind the messages.</summary>
    public SceneObject? MsgPanel;

    /// <summary>A message is shown and waits to be dismissed.</summary>
    public bool nextMsg;

    /// <summary>The step that may be dismissed next, counted from 1.</summary>
    public int x;

    /// <summary>Game seconds between a dismissed message and the next.</summary>
    public const float Gap = 3f;

    /// <summary>Raised with the step number each time a message comes up.</summary>
    public event Action<int>? MessageShown;

    /// <summary>True once the last message has been dismissed.</summary>
    public bool IsOver { get; private set; }

    protected override void OnStart()
    {
        foreach (var m in Instruction) m?.SetActive(false);
        if (Instruction.Length == 0)
        {
            IsOver = true;
            MsgPanel?.SetActive(false);
            return;
        }
        Show(0);
        x += 1;
    }

    /// <summary>Dismisses message number <paramref name="count"/> when it is the one shown; otherwise does nothing.</summary>
    public void ShowInstruction(int count)
    {
        if (!nextMsg || count != x) return;
        x = count + 1;
        Clock.TimeScale = 1f;
        MsgPanel?.SetActive(false);
        if ((uint)(count - 1) < (uint)Instruction.Length) Instruction[count - 1]?.SetActive(false);
        nextMsg = false;
        StartRoutine(ShowNextMsg(count));
    }

    private IEnumerator ShowNextMsg(int shown)
    {
        yield return Wait.Seconds(Gap);
        if (shown >= Instruction.Length)
        {
            IsOver = true;
            yield break;
        }
        Show(shown);
    }

    private void Show(int index)
    {
        MsgPanel?.SetActive(true);
        Instruction[index]?.SetActive(true);
        nextMsg = true;
        MessageShown?.Invoke(index + 1);
    }
}
