using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Story;

namespace RailFist.Game.Offers;

/// <summary>
/// The retry of a failed belt exam, paid in souls, offered on the game-over screen in the item row's
/// place: the belt at stake and the price on its control. Without the souls for it the control opens
/// the menu's shop tab.
/// </summary>
public sealed class ExamRetry : Component
{

    /// <summary>The retry offer as a whole: its belt and its control, with <see cref="priceText"/> on it.</summary>
    public GameObject? offerObject;
    public Label? priceText;
    public Image? beltImage, beltAltImage;

    /// <summary>The price of retrying a failed belt exam at story level <paramref name="level"/>.</summary>
    public static int RetryPrice(int level) => level <= 0 ? 0 : Math.Clamp(50 * level, 200, 600);

    GameObject? Offer => offerObject ?? priceText?.GameObject;

    public void Hide() => GameOverOffers.SetShown(Offer, false);

    /// <summary>Shows the offer for the exam of story level <paramref name="level"/>: its belt and its price.</summary>
    public void Show(int level)
    {
        GameOverOffers.SetShown(Offer, true);
        int index = Math.Clamp(level, 0, 15);
        if (beltImage != null) beltImage.Color = MatchItems.BeltColors[index];
        GameOverOffers.SetShown(beltAltImage?.GameObject, index != 0 && index % 2 == 0);
        if (priceText != null)
        {
            var line = new CharWriter(stackalloc char[32]);
            line.Add("消耗");
            line.Add(RetryPrice(level));
            line.Add("灵魂再试一次");
            priceText.SetChars(line.Written);
        }
    }

    /// <summary>The retry's control; without the souls for it, the menu's shop tab opens instead.</summary>
    public void OnRetryPressed()
    {
        int price = RetryPrice(this.Game.Story!.level);
        var wallet = this.Game.Souls!;
        if (wallet.Balance < price)
        {
            this.Game.Menu!.Open();
            this.Game.Menu!.ChangePanel(MenuManager.ShopPanel);
            // A menu opened for the first time presses its first tab as it starts: the shop tab comes after that.
            StartCoroutine(ShopTabAgain());
            return;
        }
        // The price and the exam it buys are one write.
        using (Prefs.Transaction())
        {
            wallet.Spend(price, true);
            var match = this.Game.Run!;
            match.MarkBeltExamReady();
            match.StartGame();
        }
    }

    static System.Collections.IEnumerator ShopTabAgain()
    {
        var menu = GameServices.Active.Menu!;
        if (menu.menuCanvas == null) yield break;
        for (int i = 0; i < 10 && !menu.menuCanvas.GameObject.ActiveInHierarchy; i++) yield return null;
        yield return null;
        yield return null;
        if (menu.isOpen) menu.ChangePanel(MenuManager.ShopPanel);
    }
}
