/*
 * Checks what a saved weapon does in a fight: which weapon the fighter wears at start-up, how far
 * he strikes with it, how enemies are dressed, and where his blade goes while he lies as a
 * ragdoll. RunWearing fills an in-memory store before it builds the MatchHost on it, starts an
 * endless run and empties the field. The tests then place one enemy or hit the fighter, and read
 * the result from the loadout and the scene objects.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Match;

public class WornItemsTests
{
    static MatchHost RunWearing(string savedWeapon, int storyLevel)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        prefs.SetInt(SaveKeys.StoryLevel, storyLevel);
        prefs.SetString(SaveKeys.CurrentWeapon, savedWeapon);
        var game = new MatchHost(prefs);
        game.StartEndlessRun();
        // The field is emptied so that the enemy a test places is the one its tap marks.
        game.ClearField();
        return game;
    }

    [Theory]
    [InlineData("dagger0", 0, "dagger0", "Dagger", 1.8f)]
    [InlineData("sword2h0", 0, "sword2h0", "Sword2h", 2.5f)]
    [InlineData("axe2", 1, "axe2", "Axe", 2.1f)]
    [InlineData("axe2", 0, "fist0", "Fist", 1.6f)]          // saved but not won yet at this level
    [InlineData("nosuchweapon", 3, "fist0", "Fist", 1.6f)]  // not in the catalogue
    public void The_saved_weapon_is_worn_at_start_up_and_the_strike_reaches_as_far_as_its_category(
        string saved, int storyLevel, string worn, string category, float reach)
    {
        using var game = RunWearing(saved, storyLevel);
        var items = game.Game.Loadout!;
        Assert.Equal(worn, items.currentWeapon.id);
        Assert.Equal(reach, game.Fighter.GetReach(), 4);
        // The threat position on side 1 is measured from the fighter: for axe2 at story level 1 it
        // lies baseRange + 2.1 away.
        Assert.Equal(game.Fighter.baseRange + reach, game.Fighter.GetThreatXPos(1) - game.FighterX, 4);

        // Its picture hangs in a shown slot of the figure.
        string picture = items.currentWeapon.sprite?.Name ?? "";
        Assert.Contains(items.weaponSpriteRenderers, r => r.GameObject.ActiveInHierarchy && r.Picture == picture);

        // The dash stops one reach short of the enemy, playing the category's first strike.
        var npc = game.Place(1, 3f);
        // Read before the tap, so the stop is measured from where the enemy stood when he was
        // marked. With the dagger the run target is this x minus 1.8.
        float enemyX = npc.Transform.Position.X;
        game.Tap(1);
        Assert.Same(npc, game.Fighter.markedNpc);
        Assert.Equal(enemyX - reach, game.Fighter.runTargetPos.X, 3);
        Assert.Equal(category + "Attack0", game.Fighter.skeletonAnimation!.CurrentName);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Enemies_are_dressed_by_the_item_manager_a_bare_fist_shows_no_weapon_and_the_headband_is_hidden(int type, bool armed)
    {
        using var game = RunWearing("fist0", 0);
        var npc = game.Place(1, 5f, type);
        var holder = npc.weapon1Sprite!.Transform.Parent!.GameObject;
        Assert.Equal(armed, holder.ActiveInHierarchy);
        Assert.Equal(armed, npc.weapon2Sprite!.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.False(npc.weapon2hSprite!.Transform.Parent!.GameObject.ActiveInHierarchy);
        if (armed) Assert.Equal(game.Game.Catalogue!.GetWeapon(npc.currentWeapon).sprite!.Name, npc.weapon1Sprite.Picture);
        Assert.Equal(npc.currentHat != ItemCatalogue.DefaultHatId, npc.hatSprite!.Enabled);
    }

    [Fact]
    public void The_fighters_blade_falls_with_him_and_is_back_in_his_hand_after_the_reset()
    {
        using var game = RunWearing("dagger0", 0);
        var items = game.Game.Loadout!;
        // From the weapon to its physics body: its hold gives the shown slots, and the first of
        // these gives the index into rigidBodies.
        var body = items.rigidBodies[ItemSlots.BodyOf(ItemSlots.Shown(ItemSlots.HoldOf(items.currentWeapon))[0])];
        // Remembered before the hit, because the ragdoll takes the body off this parent and the
        // reset must put it back on the same one.
        var hand = body.Transform.Parent;

        game.Fighter.GotHit(new System.Numerics.Vector2(8f, 12f), applyRagdoll: true);
        Assert.True(body.Simulated);
        Assert.NotSame(hand, body.Transform.Parent);

        game.Fighter.Reset();
        Assert.False(body.Simulated);
        Assert.Same(hand, body.Transform.Parent);
    }
}
