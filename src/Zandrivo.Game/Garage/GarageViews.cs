using System.Globalization;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

/// <summary>Writes the shown vehicle's name, place in the table and lock state under the stats (the garage's caption).</summary>
public sealed class GarageCaption : Component
{
    public UiText? Name, Status, Position;
    private PlayerProperties? _entry;
    private bool _locked;
    private int _index = -1;

    protected override void OnLateUpdate()
    {
        if (TVL_PlayerSelection.instance is not { } garage || garage.ShownEntry is not { } entry) return;
        if (entry == _entry && entry.isLocked == _locked && garage.ShownIndex == _index) return;
        _entry = entry;
        _locked = entry.isLocked;
        _index = garage.ShownIndex;
        if (Name is not null) Name.Text = entry.playerName.ToUpperInvariant();
        if (Status is not null)
        {
            Status.Text = entry.isLocked
                ? $"LOCKED  ·  {entry.unlockCoins.ToString("N0", CultureInfo.InvariantCulture)} coins"
                : "OWNED";
            Status.Color = entry.isLocked ? UiTheme.Accent : UiTheme.Success;
        }
        if (Position is not null)
            Position.Text = $"{(_index + 1).ToString(CultureInfo.InvariantCulture)} / {garage.ActiveTable.Length.ToString(CultureInfo.InvariantCulture)}";
    }
}

/// <summary>
/// The buying popup's headline and message, set as it opens: a welcome for a vehicle just bought, or how many
/// coins are still missing for one that is still locked.
/// </summary>
public sealed class BuyPopupView : Component
{
    public UiText? Title, Message;

    protected override void OnEnable()
    {
        if (TVL_PlayerSelection.instance is not { } garage || garage.ShownEntry is not { } entry) return;
        if (!entry.isLocked)
        {
            if (Title is not null) Title.Text = "UNLOCKED!";
            if (Message is not null) Message.Text = $"The {entry.playerName} is yours. Take it for a drive!";
            return;
        }
        int missing = Math.Max(0, entry.unlockCoins - SaveData.Instance.Coins);
        if (Title is not null) Title.Text = "NOT ENOUGH COINS";
        if (Message is not null)
            Message.Text = $"You need {missing.ToString("N0", CultureInfo.InvariantCulture)} more coins.\nWin levels to earn them.";
    }
}

/// <summary>Shows the coin balance in a text, kept up to date while it is on screen.</summary>
public sealed class CoinText : Component
{
    public UiText? Text;
    private int _shown = int.MinValue;

    protected override void OnLateUpdate()
    {
        int coins = SaveData.Instance.Coins;
        if (coins == _shown || Text is null) return;
        _shown = coins;
        Text.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
