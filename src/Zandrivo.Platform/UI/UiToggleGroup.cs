using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>Keeps at most one of its toggles on (tabs, a colour choice). Unless <see cref="AllowSwitchOff"/> is set,
/// the player cannot turn the chosen one off, only choose another.</summary>
public sealed class UiToggleGroup : Component
{
    private List<UiToggle> _toggles = new();

    public bool AllowSwitchOff;

    /// <summary>Raised with the toggle that was turned on.</summary>
    public event Action<UiToggle>? Changed;

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public UiToggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    /// <summary>Turns every toggle off (allowed from code even when the player may not).</summary>
    public void SetAllOff()
    {
        foreach (var t in _toggles.ToArray()) t.Set(false);
    }

    internal void Add(UiToggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(UiToggle t) => _toggles.Remove(t);

    internal void TurnedOn(UiToggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.Set(false);
        Changed?.Invoke(on);
    }

    protected internal override void OnCopied(Component original) => _toggles = new List<UiToggle>();
}
