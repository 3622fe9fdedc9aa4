using System.Globalization;
using Zandrivo.Game.Core;

namespace Zandrivo.Game.Garage;

/// <summary>Takes the coins for a garage item (a colour, a wheel set, smoke, sensors).</summary>
internal static class GarageTill
{
    /// <summary>Takes <paramref name="price"/> coins and returns true; with too few, takes nothing and tells the
    /// player how many more the item needs (a press that did nothing at all left them guessing).</summary>
    public static bool Pay(int price)
    {
        var save = SaveData.Instance;
        if (save.Coins < price)
        {
            PlayerNotices.Post("Not enough coins: " + (price - save.Coins).ToString(CultureInfo.InvariantCulture) + " more needed", NoticeKind.Warning);
            return false;
        }
        save.AddCoins(-price);
        return true;
    }
}
