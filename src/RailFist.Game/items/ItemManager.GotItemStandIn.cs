/*
 * Gives a reward without a reveal panel: the item is marked owned and worn at once, and a timer
 * then brings the earlier screen back. The parameterless GotItem picks a random unlocked item and
 * hands it to the full overload. That overload and GotCoin both pause the NPCs, raise the shared
 * reward flags and schedule CloseGotItem, which reopens either the game-over screen or the menu.
 */
using RailFist.Engine.Mathematics;
using RailFist.Game.Match;
using RailFist.Game.Menus;

namespace RailFist.Game.Items;

// A thin stand-in for the reward panel until it lands: the item is given, worn and saved, and after a
// moment the screen that was open comes back. Delete this file when the real reveal replaces it.
public sealed partial class ItemManager
{
    const float StandInSeconds = 1.2f;

    public void GotItem()
    {
        int level = StoryLevel;
        var weapons = new List<Weapon>();
        // An unlock level below 1 passes at any story level; at level 3, items with 0 or 3 qualify
        // and 4 does not.
        foreach (var w in weaponsById.Values) if (w.id != DefaultWeaponId && (w.unlockLevel < 1 || w.unlockLevel <= level)) weapons.Add(w);
        var hats = new List<Hat>();
        foreach (var h in hatsById.Values) if (h.id != DefaultHatId && (h.unlockLevel < 1 || h.unlockLevel <= level)) hats.Add(h);
        // If the drawn kind has no candidates the other is used; with both lists empty nothing is
        // given.
        bool weapon = Rng.Int(1, 2) == 1 ? weapons.Count > 0 : hats.Count == 0;
        if (weapon && weapons.Count > 0) GotItem(1, weapons[Rng.Index(weapons.Count)].id, false, false);
        else if (hats.Count > 0) GotItem(2, hats[Rng.Index(hats.Count)].id, false, false);
    }

    public void GotItem(int type, string id, bool isBelt, bool registerNotifs)
    {
        var match = SceneManager.instance;
        if (match != null)
        {
            if (match.currentState != SceneManager.State.gotItem) match.ChangeState(SceneManager.State.gotItem);
            match.gettingItem = true;
        }
        if (!isBelt)
        {
            // An unknown id changes nothing here, so the items already worn are equipped again
            // below.
            if (type == 1 && weaponsById.TryGetValue(id, out var w)) { w.Own(); previousWeapon = currentWeapon; currentWeapon = w; }
            else if (type != 1 && hatsById.TryGetValue(id, out var h)) { h.Own(); previousHat = currentHat; currentHat = h; }
            EquipCurrentWeapon(true);
            EquipCurrentHat(true);
        }
        AudioManager.instance?.GotItemItemSound();
        NpcManager.instance?.PauseAll();
        MatchItems.GotItemOpen = true;
        Invoke(nameof(CloseGotItem), StandInSeconds);
    }

    public void GotCoin(int amount)
    {
        AudioManager.instance?.GotItemCoinSound();
        if (SceneManager.instance != null) SceneManager.instance.gettingItem = true;
        NpcManager.instance?.PauseAll();
        MatchItems.GotItemOpen = true;
        Invoke(nameof(CloseGotItem), StandInSeconds);
    }

    public void CloseGotItem()
    {
        var layer = MenuUIController.instance;
        if (layer != null && layer.isOpenGameOver) return;
        var match = SceneManager.instance;
        if (match == null) return;
        // GotCoin leaves the state alone, so game over may still be current; GotItem switches to
        // gotItem first, hence the look at previousState.
        if (match.currentState == SceneManager.State.gameOver || match.previousState == SceneManager.State.gameOver)
        {
            match.currentState = SceneManager.State.gotItem;
            layer?.OpenGameOver();
        }
        else
        {
            NpcManager.instance?.ContinueAll();
            layer?.OpenMenu();
        }
    }
}
